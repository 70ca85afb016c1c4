using System.Globalization;
using Engine;

namespace Patch.Config;

/// <summary>The patch flow's texts by id: built-in texts, overridden line by line by "PatchConfig.txt".</summary>
internal sealed class TipConfig
{
    public const int NetErrorTitle = 1;
    public const int NetErrorContent = 2;
    public const int NetErrorBtn1 = 3;
    public const int NetErrorBtn2 = 4;
    public const int NetErrotMsg = 5;
    public const int PatchErrorTitle = 6;
    public const int PatchErrorContent = 7;
    public const int PatchErrorBtn1 = 8;
    public const int PatchErrorBtn2 = 9;
    public const int PatchErrorMsg = 10;
    public const int PatchLoadingMsg = 11;
    public const int PatchDownloadTitle = 12;
    public const int PatchDownloadBtn1 = 13;
    public const int PatchDownloadBtn2 = 14;
    public const int PatchDownloadContent = 15;
    public const int ResUpdateTipDefault = 16;
    public const int ResUpdateTipInitPackage = 17;

    // The status lines of the package update's states.
    public const int ResUpdateTipClearCache = 18;
    public const int ResUpdateTipCreateDownloader = 19;
    public const int ResUpdateTipDownloadFiles = 20;
    public const int ResUpdateTipUpdateManifest = 21;
    public const int ResUpdateTipUpdateVersion = 22;
    public const int ResUpdateTipDone = 23;

    /// <summary>The failure box when the package cannot be initialised.</summary>
    public const int InitPackageFailed = 24;

    /// <summary>The download question: {0} files, {1} megabytes.</summary>
    public const int FoundUpdateFiles = 25;

    /// <summary>The progress line: {0}/{1} files, {2}/{3} megabytes.</summary>
    public const int DownloadProgress = 26;

    /// <summary>The failure box when the package version or manifest cannot be had.</summary>
    public const int UpdateFailedCheckNetwork = 27;

    /// <summary>The failure box when a file download fails.</summary>
    public const int DownloadFailed = 28;

    public const int RebootTip = 102;
    public const int RebootTipIos = 103;
    public const int ErrorRebootTip = 104;
    public const int ErrorRebootTipIos = 105;
    public const int ErrorUpdateFix = 106;
    public const int UpdateBtn1 = 107;
    public const int EnterGame = 108;

    /// <summary>Ours (the built-in table has no such text): the server's package is older than the one accepted, or expired.</summary>
    public const int ManifestRefused = 29;

    private static readonly (int id, string text)[] BuiltIn =
    [
        (NetErrorTitle, "温馨提示"),
        (NetErrorContent, "当前网络不可用,请确认网络开启后点击重试.如果确认网络已开启,请查看是否开启游戏网络权限."),
        (NetErrorBtn1, "重试"),
        (NetErrorBtn2, "退出"),
        (NetErrotMsg, "网络异常"),
        (PatchErrorTitle, "温馨提示"),
        (PatchErrorContent, "版本信息拉取失败,是否重新检查?"),
        (PatchErrorBtn1, "重试"),
        (PatchErrorBtn2, "退出"),
        (PatchErrorMsg, "版本信息检查失败"),
        (PatchLoadingMsg, "正在检查客户端版本信息..."),
        (PatchDownloadTitle, "温馨提示"),
        (PatchDownloadBtn1, "更新"),
        (PatchDownloadBtn2, "取消"),
        (PatchDownloadContent, "检测到客户端有更新,是否跳转到更新界面进行更新?"),
        (ResUpdateTipDefault, "正在获取版本信息..."),
        (ResUpdateTipInitPackage, "初始化资源包..."),
        (ResUpdateTipClearCache, "清理未使用的缓存文件..."),
        (ResUpdateTipCreateDownloader, "创建补丁下载器..."),
        (ResUpdateTipDownloadFiles, "开始下载补丁文件..."),
        (ResUpdateTipUpdateManifest, "更新资源清单..."),
        (ResUpdateTipUpdateVersion, "获取最新的资源版本..."),
        (ResUpdateTipDone, "更新成功."),
        (InitPackageFailed, "初始化资源失败."),
        (FoundUpdateFiles, "发现更新, 更新文件数量 {0}, 更新大小 {1}MB"),
        (DownloadProgress, "{0}/{1} {2}MB/{3}MB"),
        (UpdateFailedCheckNetwork, "更新失败,请检查网络是否连接."),
        (DownloadFailed, "更新失败,请稍后重试."),
        (ManifestRefused, "更新失败,服务器上的资源包比已安装的旧或已过期,请稍后重试."),
        (RebootTip, "更新成功,客户端需要重新启动,点击确认退出游戏后重新进入."),
        (RebootTipIos, "更新成功,客户端需要重启后进入游戏,点击确认重启."),
        (ErrorRebootTip, "启动失败,客户端需要重新启动,点击确认退出游戏后重新进入."),
        (ErrorRebootTipIos, "启动失败,客户端需要重启,点击确认重启."),
        (ErrorUpdateFix, "修复资源"),
        (UpdateBtn1, "确认"),
        (EnterGame, "更新完成,准备进入游戏"),
    ];

    private readonly Dictionary<int, string> _configs = new();

    public TipConfig()
    {
        foreach (var (id, text) in BuiltIn) _configs[id] = text;
    }

    /// <summary>Reads the override file; a missing file keeps the built-in texts without a message.</summary>
    public async Task Load()
    {
        string path = PatchConfig.patchConfigPath;
        string? body;
        try
        {
            if (!File.Exists(path)) return;
            body = await File.ReadAllTextAsync(path);
        }
        catch (Exception e)
        {
            // A failed read is logged and goes no further; the texts already held stay in use.
            Log.Exception(e);
            return;
        }
        // The reader drops a UTF-8 byte-order mark; one written in another way is dropped here.
        if (body.Length > 0 && body[0] == '\uFEFF') body = body[1..];
        if (string.IsNullOrEmpty(body))
        {
            Log.Warning("没有找到文件PatchConfig.txt");
            return;
        }
        Apply(body);
    }

    /// <summary>Applies override lines "id|text".</summary>
    internal void Apply(string body)
    {
        foreach (string raw in body.Split('\n'))
        {
            // Trim also removes the carriage return of Windows line ends. The text ends at a
            // second '|', so "5|a|b" gives "a".
            string[] parts = raw.Trim().Split('|');
            if (parts.Length < 2) continue;
            // A line whose first field is not an integer is skipped, as is id 0, which is also
            // what a failed parse leaves in id.
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id == 0) continue;
            string text = parts[1];
            // An id that has no text yet is stored without a format check, so the file can add new
            // ids.
            if (_configs.TryGetValue(id, out string? current) && !FitsFormatOf(current, text))
            {
                Log.Warning($"PatchConfig.txt: tip {id} does not fit the placeholders of \"{current}\"; the built-in text stays");
                continue;
            }
            _configs[id] = text;
        }
    }

    /// <summary>
    /// Whether a replacement can be formatted wherever the current text is: when the current text
    /// takes placeholders, the replacement must be a valid format that uses no more arguments.
    /// </summary>
    private static bool FitsFormatOf(string current, string replacement)
    {
        // For id 25 this is 2: a replacement using only {0} passes, while one using {2} throws and
        // is refused. A current text without placeholders accepts any replacement.
        int args = ArgumentCount(current);
        if (args == 0) return true;
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, replacement, new object[args]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Finds the smallest argument array that formats without throwing, which is the highest index
    /// plus one, not the number of placeholders. "{0}/{1} {2}MB/{3}MB" throws for 0 to 3 and
    /// returns 4; "{3}" alone also returns 4. A malformed format throws every time and ends at 10.
    /// </summary>
    private static int ArgumentCount(string format)
    {
        for (int n = 0; n < 10; n++)
        {
            try
            {
                _ = string.Format(CultureInfo.InvariantCulture, format, new object[n]);
                return n;
            }
            catch (FormatException) { }
        }
        return 10;
    }

    /// <summary>
    /// An unknown id logs an error and returns null, so callers must cope with null.
    /// </summary>
    public string? GetTipStr(int id)
    {
        if (_configs.TryGetValue(id, out string? text)) return text;
        Log.Error(string.Format("没有找到id为: {0}的提示文本", id));
        return null;
    }

    /// <summary>
    /// Drops the built-in texts too. Only the constructor puts them back; a later Load would bring
    /// in just the file's lines.
    /// </summary>
    public void Clear() => _configs.Clear();
}
