/*
 * Builds a director from timeline JSON in which the shots refer to their cameras by exposed name,
 * then supplies the camera for each name.
 */
using Platform.CameraRig;
using Platform.Timeline;

namespace Platform.Tests.CameraRig;

/// <summary>A manually stepped director whose one camera track holds two shots: the first for [0, 1), the second for [1, 1 + <c>secondSeconds</c>).</summary>
internal static class TwoShotTimeline
{
    public static PlayableDirector Director(string first, VirtualCamera firstCamera, string second, VirtualCamera secondCamera, int secondSeconds)
    {
        var director = new Engine.SceneObject("director").AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        // The total duration is fixed at 3, so a second shot of up to two seconds fits. Names are
        // inserted without escaping and must be valid inside a JSON string.
        director.TimelineText = $$"""
            { "duration": 3, "tracks": [ { "type": "VirtualCameraTrack", "name": "Shots", "clips": [
                { "type": "VirtualCameraShot", "start": 0, "duration": 1, "fields": { "VirtualCamera": { "ExposedName": "{{first}}" } } },
                { "type": "VirtualCameraShot", "start": 1, "duration": {{secondSeconds}}, "fields": { "VirtualCamera": { "ExposedName": "{{second}}" } } } ] } ] }
            """;
        // The key must equal the ExposedName written above, or the shot has no camera to resolve.
        director.SetReferenceValue(first, firstCamera);
        director.SetReferenceValue(second, secondCamera);
        return director;
    }
}
