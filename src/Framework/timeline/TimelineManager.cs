using Engine;

namespace FrameWork;

/// <summary>
/// Loads each timeline template once (asset folder "Timelines"), keeps its instance under
/// "TimelineRoot" and one player per timeline name; "Effects/" in a path is not part of the name.
/// </summary>
public sealed class TimelineManager : SingletonObject<TimelineManager>, IManagedResourceUser
{
    private const string TimelineFolder = "Timelines";
    private const string RootName = "TimelineRoot";

    private readonly Dictionary<string, TimelinePlayer?> _timeLineDic = new(StringComparer.Ordinal);
    private readonly List<string> _loadedPathList = new();
    private Transform? _timelineRoot;
    private readonly List<string> _resList = new();

    public List<string> resList => _resList;

    private Transform timelineRoot
    {
        get
        {
            if (_timelineRoot == null || !_timelineRoot.SceneObject.IsAlive) _timelineRoot = new SceneObject(RootName).Transform;
            return _timelineRoot;
        }
    }

    private static string GetName(string path) => path.Replace("Effects/", string.Empty, StringComparison.Ordinal);

    public void LoadTimeline(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        string name = GetName(path);
        if (_loadedPathList.Contains(name)) return;
        _loadedPathList.Add(name);
        ResourceManager.LoadAsset<ObjectTemplate>(this, TimelineFolder, name, template =>
        {
            if (template == null)
            {
                Log.Error("load fail, path = " + name);
                return;
            }
            var instance = template.Instantiate();
            // A load started before Reset may land after a new load of the name: the later one is kept.
            _timeLineDic[name] = TimelinePlayer.Create(instance, timelineRoot);
        });
    }

    public TimelinePlayer? PlayTimeline(string path)
    {
        if (path == null || !_timeLineDic.TryGetValue(GetName(path), out var player) || player == null) return null;
        player.Play();
        return player;
    }

    public void Reset()
    {
        _timeLineDic.Clear();
        _loadedPathList.Clear();
    }

    public override void Destroy()
    {
        ((IManagedResourceUser)this).UnloadAssets();
        base.Destroy();
    }
}
