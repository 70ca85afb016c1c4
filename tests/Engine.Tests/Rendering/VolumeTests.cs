/*
 * Checks how volume settings are blended into the stack a camera sees. AddVolume builds a profile
 * with a Fog component on a new scene object, and StackOf opens and closes a camera on the shared
 * VolumeManager to fetch the resulting Fog. The manager is a singleton, so the last test makes
 * sure a new host starts without the types and volumes of the run before.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class VolumeTests
{
    private sealed class Fog : VolumeComponent
    {
        public BoolParameter on = new(false);
        public ClampedFloatParameter density = new(0.5f, 0f, 1f);
        public ClampedIntParameter steps = new(1, 1, 10);
        public override bool IsActive() => on.Value;
    }

    /// <summary>
    /// Stays out of all profiles here, so a stack lookup for it must give null even while Fog is
    /// registered.
    /// </summary>
    private sealed class NeverUsed : VolumeComponent { }

    private static Volume AddVolume(float priority, float density, bool densityOverride = true, float weight = 1f)
    {
        var profile = new VolumeProfile();
        var fog = profile.Add<Fog>();
        fog.on.Override(true);
        fog.density.Value = density;
        fog.density.OverrideState = densityOverride;
        var volume = new SceneObject("volume " + priority).AddComponent<Volume>();
        volume.Priority = priority;
        volume.Weight = weight;
        volume.Profile = profile;
        return volume;
    }

    /// <summary>
    /// Gives null when no profile has registered Fog. The values are read after EndCamera, so the
    /// stack's component must keep them past that call.
    /// </summary>
    private static Fog? StackOf(Camera camera)
    {
        VolumeManager.Instance.BeginCamera(camera);
        var fog = VolumeManager.Instance.Stack.GetComponent<Fog>();
        VolumeManager.Instance.EndCamera();
        return fog;
    }

    [Fact]
    public void Stack_answers_the_highest_priority_enabled_override_over_the_defaults()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        Assert.Null(StackOf(camera)); // no profile ever held the type

        var low = AddVolume(priority: 0, density: 0.2f);
        var high = AddVolume(priority: 5, density: 0.9f);
        // Has the highest priority, but its density isn't marked as an override, so 0.9 from the
        // volume below it must still win.
        var off = AddVolume(priority: 9, density: 0.1f, densityOverride: false);
        var fog = StackOf(camera)!;
        Assert.True(fog.IsActive());
        Assert.Equal(0.9f, fog.density.Value);
        Assert.Equal(1, fog.steps.Value); // never overridden: the default

        high.Enabled = false;
        Assert.Equal(0.2f, StackOf(camera)!.density.Value);
        low.SceneObject.SetActive(false);
        off.SceneObject.SetActive(false);
        // No volume is active any more, but the type stays registered: the result is a Fog with
        // its defaults, not null.
        fog = StackOf(camera)!;
        Assert.False(fog.IsActive());
        Assert.Equal(0.5f, fog.density.Value);

        AddVolume(priority: 1, density: 1f, weight: 0.25f);
        // A weight of 0.25 moves the default a quarter of the way to the override: 0.5 + (1 - 0.5)
        // * 0.25 = 0.625.
        Assert.Equal(0.625f, StackOf(camera)!.density.Value, 4);
        Assert.Null(VolumeManager.Instance.Stack.GetComponent<NeverUsed>());
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(7f, 1f)]
    public void Clamped_parameters_clamp_when_set(float set, float expected)
    {
        var fog = new Fog();
        fog.density.Value = set;
        Assert.Equal(expected, fog.density.Value);
        // Zero lies below the range of 1 to 10, so Override stores 1 and still marks the parameter
        // as overridden.
        fog.steps.Override(0);
        Assert.Equal(1, fog.steps.Value);
        Assert.True(fog.steps.OverrideState);
    }

    [Fact]
    public void A_new_engine_run_forgets_registered_types_and_volumes()
    {
        using (new HeadlessHost()) AddVolume(0, 0.3f);
        using var host = new HeadlessHost();
        Assert.Null(StackOf(new SceneObject("cam").AddComponent<Camera>()));
    }
}
