using System.Reflection;
using Engine;

namespace Game.Demos;

/// <summary>Finds the demo screens of this assembly and opens the one the launcher asked for.</summary>
public static class DemoScreens
{
    public const string LaunchOptionKey = "demo";

    /// <summary>Every demo name with the screen that shows it.</summary>
    public static IReadOnlyDictionary<string, IDemoScreen> Discover()
    {
        var screens = new SortedDictionary<string, IDemoScreen>(StringComparer.Ordinal);
        foreach (var type in typeof(DemoScreens).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IDemoScreen).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null) continue;
            var screen = (IDemoScreen)Activator.CreateInstance(type)!;
            foreach (string name in screen.Names)
            {
                if (!screens.TryAdd(name, screen)) Log.Error($"demo: \"{name}\" is claimed by both {screens[name].GetType().Name} and {type.Name}");
            }
        }
        return screens;
    }

    /// <summary>Opens the demo named in the launch options, if any; an unknown name is an error line.</summary>
    public static async Task OpenRequested()
    {
        if (!App.LaunchOptions.TryGetValue(LaunchOptionKey, out string? name)) return;
        var screens = Discover();
        if (!screens.TryGetValue(name, out var screen))
        {
            string reason = $"unknown screen \"{name}\"; known: {(screens.Count == 0 ? "none" : string.Join(", ", screens.Keys))}";
            Log.Error("demo: " + reason);
            App.RefuseLaunchOption(LaunchOptionKey, reason);
            return;
        }
        Log.Info("demo: opening " + name);
        await screen.Open(name);
    }
}
