/*
 * Start runs an operation's first step at once and queues it only if unfinished; Update then ticks
 * the queued operations and drops those that ended.
 */
namespace Platform.Assets;

/// <summary>The running operations, ticked in start order once per frame.</summary>
internal static class OperationSystem
{
    private static readonly List<AsyncOperationBase> Running = new();
    /// <summary>
    /// Keeps operations started during a tick out of Running while Update walks it; they join on
    /// the next tick.
    /// </summary>
    private static readonly List<AsyncOperationBase> Added = new();

    public static void Start(AsyncOperationBase op)
    {
        op.Start();
        if (!op.IsDone) Added.Add(op);
    }

    public static void Update()
    {
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
        for (int i = 0; i < Running.Count; i++)
        {
            var op = Running[i];
            try { op.Update(); }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
                op.AbortOperation();
            }
        }
        Running.RemoveAll(static op => op.IsDone);
    }

    public static void Clear()
    {
        // Iterates over a copy because aborting runs callbacks, which may start operations and
        // change Added.
        foreach (var op in Running.Concat(Added).ToArray()) op.AbortOperation();
        Running.Clear();
        Added.Clear();
    }

    public static int Count => Running.Count + Added.Count;
}
