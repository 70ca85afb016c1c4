using System.Reflection;

/// <summary>A game entry whose start never finishes, found in this test assembly when it is kept as the game assembly.</summary>
public static class GameEntry
{
    public static int Starts, Updates, Pauses, Destroys;

    public static void Reset() => Starts = Updates = Pauses = Destroys = 0;

    public static AsyncCompleteOperation<bool> StartGame(Assembly gameAssembly)
    {
        Starts++;
        return new AsyncCompleteOperation<bool>();
    }

    public static void Update() => Updates++;

    public static void OnPauseStateChanged(bool paused) => Pauses++;

    public static void Destroy() => Destroys++;
}
