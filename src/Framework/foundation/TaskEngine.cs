using System.Collections;

namespace FrameWork;

/// <summary>
/// Runs frame-stepped routines for code without a component of its own; each routine has an
/// integer id by which it can be stopped. A stop takes effect at the routine's next step.
/// </summary>
public sealed class TaskEngine : SingletonBehaviour<TaskEngine>
{
    private static int _corIndex = 1;
    private readonly List<int> _stopList = new();

    internal IReadOnlyList<int> StopList => _stopList;

    internal static void ResetIds() => _corIndex = 1;

    protected override void OnAwake() => KeepAcrossLoads(SceneObject);

    public int StartTask(IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(task);
        int id = _corIndex++;
        StartRoutine(ExecuteTask(task, id));
        return id;
    }

    public void StopTask(int taskId)
    {
        if (!_stopList.Contains(taskId)) _stopList.Add(taskId);
    }

    public IEnumerator ExecuteTask(IEnumerator task, int id)
    {
        while (task.MoveNext() && !_stopList.Contains(id))
            yield return task.Current;
        _stopList.Remove(id);
    }
}
