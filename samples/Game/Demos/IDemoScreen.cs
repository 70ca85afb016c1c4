namespace Game.Demos;

/// <summary>
/// A demo screen of the sample game, opened by name after the game entered (the client's
/// <c>--demo NAME</c>). Implementations need a parameterless constructor; they are found by reflection.
/// </summary>
public interface IDemoScreen
{
    /// <summary>The names this screen answers to (one class may show several variants).</summary>
    IReadOnlyList<string> Names { get; }

    /// <summary>Builds and shows the screen for <paramref name="name"/>.</summary>
    Task Open(string name);
}
