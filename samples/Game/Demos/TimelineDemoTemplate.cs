/*
 * Builds the timeline demo's object tree as JSON text and parses it into an engine template. Build
 * reads Json, which embeds the timeline and the hero's animator controller as JSON strings inside
 * component fields and uses small helpers for rectangles and object references. The parts are tied
 * together by name only: a binding names a track, a reference names a clip's ExposedName, and a
 * ref path names a child, so a rename has to be made at both ends. Positions shared by several
 * objects come from the constants at the top.
 */
using System.Globalization;

namespace Game.Demos;

/// <summary>
/// The timeline screen's template: a stage of UI stand-ins (rect transforms, images) with a window
/// onto the scene (<see cref="TimelineDemoScene"/>), and a director whose timeline drives them.
/// Screen pixels, origin at the bottom-left (1280x720).
/// </summary>
internal static class TimelineDemoTemplate
{
    /// <summary>The object the screen puts the template and the scene under.</summary>
    public const string ScreenRootName = "TimelineRoot";
    /// <summary>
    /// Serves as the root object's name, the first segment of each path made by Ref and the name
    /// given to the parser, so the three stay equal.
    /// </summary>
    public const string RootName = "TimelineDemo";
    /// <summary>
    /// In seconds. It sets the length of the timeline, of the collector clip and of the shot track;
    /// the other clips have literal times that do not follow it. The fader, for example, starts at
    /// 4 and eases in over 2, so it is fully in at 6, just as the timeline ends.
    /// </summary>
    public const float Duration = 6f;
    /// <summary>
    /// The From and To marks, the hero, the effect and the line under the path are all placed from
    /// these. The line is centred at (160 + 1120) / 2 = 640 with a width of 960, and lies 50 pixels
    /// below HeroY.
    /// </summary>
    public const float HeroStartX = 160f, HeroEndX = 1120f, HeroY = 400f;
    /// <summary>
    /// The left end and length of the bar in the Hud. From x 40, a length of 1200 ends at 1240,
    /// which leaves the same 40 pixels free on the right of a 1280 screen. The template gives the
    /// bar zero width and a left pivot, so widening it moves only its right end.
    /// </summary>
    public const float BarX = 40f, BarY = 24f, BarLength = 1200f;
    /// <summary>
    /// The intensity the light clip asks for; the Swatch's own light starts at 0.3. The clip starts
    /// at 0.5 and eases in for 1.5, so the full value is reached at 2 and holds until the clip ends
    /// at 3.
    /// </summary>
    public const float SwatchIntensity = 2.5f;

    /// <summary>
    /// Numbers go into the JSON through this, because plain interpolation follows the current
    /// culture: under one with a decimal comma, 2.5 would become "2,5" and break the text.
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tracks in output order; the light track is bound at run time by the binder clip.</summary>
    private static string Timeline => $$"""
        { "name": "demo", "duration": {{N(Duration)}}, "tracks": [
          { "type": "PlayableTrack", "name": "Collector", "clips": [ { "type": "BattleCollectorClip", "start": 0, "duration": {{N(Duration)}} } ] },
          { "type": "PlayableTrack", "name": "Binder", "clips": [
            { "type": "TLBinderClip", "start": 0, "duration": 0.5, "fields": { "clipId": 1, "_dataStore": { "ExposedName": "store" } } } ] },
          { "type": "TransformTweenTrack", "name": "Hero", "clips": [
            { "type": "TransformTweenClip", "start": 0, "duration": 5, "fields": {
              "startLocation": { "ExposedName": "from" }, "endLocation": { "ExposedName": "to" },
              "template": { "tweenType": "Harmonic", "bSetStartRotation": false } } } ] },
          { "type": "TLTriggerTrack", "name": "Pulse", "clips": [
            { "type": "TLTriggerClip", "start": 1.5, "duration": 0.4, "fields": { "template": { "sTrigger": "pulse" } } } ] },
          { "type": "ParticalTrack", "name": "Effect", "clips": [
            { "type": "ParticalAsset", "start": 0.5, "duration": 3.5, "fields": {
              "particalRef": { "ExposedName": "fx" }, "binderTarget": { "ExposedName": "hero" }, "particalCloseAt": 2 } } ] },
          { "type": "LightControlTrack", "name": "Light", "clips": [
            { "type": "LightControlClip", "start": 0.5, "duration": 2.5, "easeIn": 1.5,
              "fields": { "template": { "intensity": {{N(SwatchIntensity)}}, "color": [1, 0.85, 0.4, 1] } } } ] },
          { "type": "TimeDilationTrack", "name": "Battle", "clips": [
            { "type": "TimeDilationClip", "start": 1, "duration": 1, "fields": { "template": { "timeScale": 2 } } } ] },
          { "type": "PlayableTrack", "name": "Text", "clips": [
            { "type": "TLText3DClip", "start": 2, "duration": 0.2, "fields": { "_textPath": "{{TimelineDemoScene.TextPath}}", "_text": "{{TimelineDemoScene.SecondText}}" } } ] },
          {{TimelineDemoScene.ShotTrack(Duration)}},
          { "type": "PlayableTrack", "name": "Pause", "clips": [ { "type": "PauseTimlineClip", "start": 3, "duration": 0.5 } ] },
          { "type": "ScreenFaderTrack", "name": "Fader", "clips": [
            { "type": "ScreenFaderClip", "start": 4, "duration": 2.5, "easeIn": 2, "fields": { "template": { "color": [0, 0, 0, 1] } } } ] } ] }
        """;

    /// <summary>
    /// Both anchors sit at the parent's bottom-left corner and the pivot is the middle, so x and y
    /// give the centre of the rectangle in pixels, not its corner.
    /// </summary>
    private static string Point(float x, float y, float w, float h) =>
        $$"""{ "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0.5, 0.5], "sizeDelta": [{{N(w)}}, {{N(h)}}], "anchoredPosition": [{{N(x)}}, {{N(y)}}] }""";

    /// <summary>
    /// The scene window's rectangle, from its bottom-left corner. The four backdrops are computed
    /// from it so that they surround the window without covering it: Left takes the full height,
    /// Below and Above run from the window's left edge to 1280, and Right fills what remains beside
    /// it. The window must lie inside 1280x720, or a backdrop gets a negative size.
    /// </summary>
    private static readonly (float X, float Y, float W, float H) W =
        (TimelineDemoScene.WindowX, TimelineDemoScene.WindowY, TimelineDemoScene.WindowWidth, TimelineDemoScene.WindowHeight);

    /// <summary>A piece of the stage's backdrop around the scene window, given by its bottom-left corner and size.</summary>
    private static string Backdrop(string name, float x, float y, float w, float h) =>
        $$"""{ "name": "Backdrop{{name}}", "transform": {{Point(x + w / 2, y + h / 2, w, h)}}, "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [0.55, 0.6, 0.7, 1] } } ] }""";

    /// <summary>
    /// Anchors at the parent's opposite corners with a zero sizeDelta make the rectangle exactly as
    /// large as its parent.
    /// </summary>
    private const string Stretch = """{ "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "sizeDelta": [0, 0], "anchoredPosition": [0, 0] }""";

    /// <summary>
    /// The path starts below the root: "Stage/Hero" becomes "TimelineDemo/Stage/Hero". It has to
    /// match the names in the children list of Json.
    /// </summary>
    private static string Ref(string path, string component) => $$"""{ "ref": "{{RootName}}/{{path}}", "component": "{{component}}" }""";

    /// <summary>
    /// Timeline and PulseController are JSON themselves but are stored in string fields, so they
    /// are serialized once more to escape their quotes and line breaks. PlayOnAwake is false, so
    /// the director has to be started from outside the template. The data store's binderClipId
    /// equals the clipId of the TLBinderClip; change them together.
    /// </summary>
    private static string Json => $$"""
        {
          "name": "{{RootName}}",
          "transform": {{Stretch}},
          "components": [
            { "type": "Engine.UI.Canvas", "fields": { "_sortingOrder": 200 } },
            { "type": "Platform.Timeline.PlayableDirector", "fields": {
                "PlayOnAwake": false,
                "TimelineText": {{System.Text.Json.JsonSerializer.Serialize(Timeline)}},
                "Bindings": [
                  { "Track": "Hero", "Target": {{Ref("Stage/Hero", "RectTransform")}} },
                  { "Track": "Pulse", "Target": {{Ref("Stage/Hero", "Animator")}} },
                  { "Track": "Fader", "Target": {{Ref("Fader", "Image")}} } ],
                "References": [
                  { "Name": "from", "Value": {{Ref("Stage/From", "RectTransform")}} },
                  { "Name": "to", "Value": {{Ref("Stage/To", "RectTransform")}} },
                  { "Name": "hero", "Value": {{Ref("Stage/Hero", "RectTransform")}} },
                  { "Name": "fx", "Value": {{Ref("Stage/Effect", "ParticleSystem")}} } ] } },
            { "type": "Timeline.DirectorDataStore", "fields": { "binderClipId": 1 } }
          ],
          "children": [
            { "name": "Stage", "transform": {{Stretch}},
              "children": [
                {{Backdrop("Left", 0, 0, W.X, 720)}},
                {{Backdrop("Below", W.X, 0, 1280 - W.X, W.Y)}},
                {{Backdrop("Above", W.X, W.Y + W.H, 1280 - W.X, 720 - W.Y - W.H)}},
                {{Backdrop("Right", W.X + W.W, W.Y, 1280 - W.X - W.W, W.H)}},
                { "name": "From", "transform": {{Point(HeroStartX, HeroY, 4, 4)}} },
                { "name": "To", "transform": {{Point(HeroEndX, HeroY, 4, 4)}} },
                { "name": "Track", "transform": {{Point((HeroStartX + HeroEndX) / 2, HeroY - 50, HeroEndX - HeroStartX, 4)}},
                  "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [0.4, 0.44, 0.52, 1] } } ] },
                { "name": "Effect", "active": false, "transform": {{Point(HeroStartX, HeroY, 140, 140)}},
                  "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [1, 0.55, 0.1, 1] } }, { "type": "Engine.ParticleSystem" } ] },
                { "name": "Hero", "transform": {{Point(HeroStartX, HeroY, 60, 60)}},
                  "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [0.15, 0.35, 0.95, 1] } },
                                  { "type": "Engine.Animator", "fields": { "ControllerText": {{System.Text.Json.JsonSerializer.Serialize(PulseController)}} } } ] },
                { "name": "Swatch", "transform": {{Point(1160, 640, 120, 70)}},
                  "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [0.1, 0.1, 0.1, 1] } }, { "type": "Engine.Light", "fields": { "Intensity": 0.3 } } ] },
              ] },
            { "name": "Fader", "transform": {{Stretch}}, "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [0, 0, 0, 0] } } ] },
            { "name": "Hud", "transform": {{Stretch}},
              "children": [
                { "name": "Status", "transform": {{Point(640, 70, 1200, 40)}},
                  "components": [ { "type": "Engine.UI.Text", "fields": { "_text": "", "_fontSize": 24, "Alignment": "MiddleLeft", "_color": [1, 1, 1, 1] } } ] },
                { "name": "Bar", "transform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0.5], "sizeDelta": [0, 12], "anchoredPosition": [{{N(BarX)}}, {{N(BarY)}}] },
                  "components": [ { "type": "Engine.UI.Image", "fields": { "_color": [0.2, 0.9, 0.3, 1] } } ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// The hero's animator controller. The trigger has to be spelled like sTrigger in the Pulse
    /// track, whose clip starts at 1.5 and lasts 0.4, the same length as this animation: scale 1,
    /// then 1.4 after 0.2, then 1 again at 0.4.
    /// </summary>
    private const string PulseController = """
        { "clips": ["pulse 0.4 once; localScale.x 0:1 0.2:1.4 0.4:1; localScale.y 0:1 0.2:1.4 0.4:1"],
          "states": [ { "name": "Idle" }, { "name": "Pulse", "clip": "pulse" } ],
          "transitions": [ { "to": "Pulse", "trigger": "pulse" } ] }
        """;

    /// <summary>
    /// Json is a property, so each call composes the text anew and parses it.
    /// </summary>
    public static Engine.ObjectTemplate Build() => Engine.ObjectTemplate.Parse(Json, RootName);
}
