using Engine;

namespace FrameWork;

/// <summary>
/// Base of a game module's configuration manager. A load reads the common table and a list of tables from one
/// asset folder; the tables are parsed on a worker thread while frames keep running, then looked up by record
/// class and row id. One load runs at a time.
/// </summary>
public class ConfigManager<T> : SingletonObject<T>, IManagedResourceUser where T : ConfigManager<T>, new()
{
    private const string CommonTableName = "common";
    private const int WorkerSleepMs = 10;

    private readonly Dictionary<int, Dictionary<int, IConfig>> _allConfigs = new();
    private Dictionary<Type, int> _typeDic = new();
    private Dictionary<ConfigType, ConfigContent>? _configContents;
    private Thread? _loadThread;
    private int _loadCount;
    private ConstConfig? _common;
    private readonly List<string> _resList = new();

    /// <summary>Set while a load runs, from its start until its worker has ended and its assets are given back.</summary>
    private bool _loading;
    /// <summary>Asks the worker to stop at its next turn; set by <see cref="Destroy"/> and at the end of every load.</summary>
    private volatile bool _stopRequested;
    /// <summary>The tables the worker parsed, handed over when it ends.</summary>
    private Dictionary<int, Dictionary<int, IConfig>>? _parsedConfigs;

    /// <summary>The common key/value table of the last load.</summary>
    public ConstConfig? common => _common;

    public List<string> resList => _resList;

    /// <summary>
    /// Loads the common table and <paramref name="configList"/> from <paramref name="configPath"/>; answers false when
    /// the common table or a listed table is missing or bad, when a load is already running, or when the manager is
    /// destroyed meanwhile. A table that fails to parse is logged and left out.
    /// </summary>
    public async Task<bool> StartLoad(string configPath, List<ConfigType> configList, Action<float>? processNotify = null)
    {
        ArgumentNullException.ThrowIfNull(configList);
        if (_loading)
        {
            Log.Error("配置正在加载中,不能同时开始新的加载");
            return false;
        }
        ValidateList(configList);

        _allConfigs.Clear();
        _common = new ConstConfig();
        if (!await LoadConfig(configPath, configList, processNotify))
        {
            Log.Error("从本地文件中读取配置失败！");
            return false;
        }
        return true;
    }

    public TC? GetConfig<TC>(int id) where TC : class, IConfig =>
        _typeDic.TryGetValue(typeof(TC), out int configType) ? GetConfig<TC>(configType, id) : null;

    public TC? GetConfig<TC>(uint id) where TC : class, IConfig => GetConfig<TC>(unchecked((int)id));

    protected TC? GetConfig<TC>(int configType, int id) where TC : class, IConfig => (TC?)GetConfig(configType, id);

    protected IConfig? GetConfig(int configType, int id) =>
        _allConfigs.TryGetValue(configType, out var table) && table.TryGetValue(id, out IConfig? config) ? config : null;

    protected Dictionary<int, IConfig>? GetAllConfig(int configType) =>
        _allConfigs.TryGetValue(configType, out var table) ? table : null;

    /// <summary>Drops the tables and the common table and stops a running load (which then answers false).</summary>
    public override void Destroy()
    {
        base.Destroy();
        _allConfigs.Clear();
        _common = null;
        _stopRequested = true;
        Volatile.Write(ref _loadThread, null);
        Dictionary<ConfigType, ConfigContent>? pending = _configContents;
        if (pending != null)
        {
            lock (pending) _configContents = null;
        }
    }

    /// <summary>A record class or table listed twice cannot be looked up; reject the list before anything is loaded.</summary>
    private static void ValidateList(List<ConfigType> configList)
    {
        var types = new HashSet<Type>();
        foreach (ConfigType config in configList)
        {
            if (config.type == null || string.IsNullOrEmpty(config.fileName))
                throw new ArgumentException("配置列表中有空的配置类或文件名: " + config);
            if (!types.Add(config.type))
                throw new ArgumentException("配置类重复: " + config);
        }
    }

    private async Task<bool> LoadConfig(string path, List<ConfigType> configList, Action<float>? processNotify)
    {
        _loading = true;
        _stopRequested = false;
        _parsedConfigs = null;
        Thread? worker = null;
        try
        {
            _configContents = new Dictionary<ConfigType, ConfigContent>();
            _typeDic = new Dictionary<Type, int>(configList.Count);

            TextAsset? commonAsset = await ResourceManager.LoadAsset<TextAsset>(this, path, CommonTableName);
            if (_stopRequested) return false;
            if (!InitCommon(commonAsset))
            {
                Log.Error("Common配置加载失败");
                return false;
            }

            Volatile.Write(ref _loadCount, configList.Count);
            var flag = new AsyncCompleteOperation();
            worker = new Thread(() => StartLoadConfigs(flag)) { IsBackground = true, Name = "ConfigLoad" };
            Volatile.Write(ref _loadThread, worker);
            worker.Start();

            foreach (ConfigType config in configList)
            {
                TextAsset? asset = await ResourceManager.LoadAsset<TextAsset>(this, path, config.fileName);
                if (_stopRequested) return false;
                if (asset == null)
                {
                    Log.Error("加载配置[" + config.fileName + "]失败,没有找到对应资源");
                    Destroy();
                    return false;
                }
                _typeDic.Add(config.type, config.configType);
                Dictionary<ConfigType, ConfigContent> pending = _configContents!;
                lock (pending) pending.Add(config, new ConfigContent { bytes = asset.Bytes });
            }

            float last = 0;
            while (Volatile.Read(ref _loadThread) != null)
            {
                float progress = Volatile.Read(ref flag.progress);
                if (Math.Abs(progress - last) > 0.001f)
                {
                    last = progress;
                    processNotify?.Invoke(progress);
                }
                await EngineAsync.NextFrame();
            }
            if (_stopRequested) return false;

            foreach (var table in Volatile.Read(ref _parsedConfigs)!) _allConfigs[table.Key] = table.Value;
            if (Math.Abs(1f - last) > 0.001f) processNotify?.Invoke(1f);
            return true;
        }
        finally
        {
            _stopRequested = true;
            Volatile.Write(ref _loadThread, null);
            if (worker != null)
            {
                while (worker.IsAlive) await EngineAsync.NextFrame();
            }
            ((IManagedResourceUser)this).UnloadAssets();
            _configContents = null;
            _parsedConfigs = null;
            _loading = false;
        }
    }

    private bool InitCommon(TextAsset? asset)
    {
        if (asset == null) return false;
        try
        {
            // The text is not used by the table reader.
            return _common!.Init(false, null, asset.Bytes);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>The worker: takes queued tables one by one, parses them into a map of its own and hands it over at the end.</summary>
    private void StartLoadConfigs(AsyncCompleteOperation flag)
    {
        var parsed = new Dictionary<int, Dictionary<int, IConfig>>();
        try
        {
            int count = Volatile.Read(ref _loadCount);
            if (count < 1) return;
            float step = 1f / count;
            while (Volatile.Read(ref _loadCount) > 0 && !_stopRequested)
            {
                Dictionary<ConfigType, ConfigContent>? pending = Volatile.Read(ref _configContents);
                if (pending == null) return;
                KeyValuePair<ConfigType, ConfigContent> entry = default;
                bool taken = false;
                lock (pending)
                {
                    foreach (var first in pending)
                    {
                        entry = first;
                        taken = true;
                        break;
                    }
                    if (taken) pending.Remove(entry.Key);
                }
                if (!taken)
                {
                    Thread.Sleep(WorkerSleepMs);
                    continue;
                }

                Interlocked.Decrement(ref _loadCount);
                try
                {
                    parsed.Add(entry.Key.configType, ConfigBinLoader.LoadBin(entry.Key.type, entry.Value.bytes));
                    Volatile.Write(ref flag.progress, flag.progress + step);
                }
                catch (Exception e)
                {
                    Log.Error(string.Format("读取配置{0} 发生异常：{1}", entry.Key, e));
                    continue;
                }
                Thread.Sleep(WorkerSleepMs);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format("读取配置发生异常：{0}", e));
        }
        finally
        {
            Volatile.Write(ref _parsedConfigs, parsed);
            Volatile.Write(ref _loadThread, null);
            Volatile.Write(ref flag.progress, 1f);
            flag.isDone = true;
        }
    }
}
