using System.Text;
using Engine;
using Network;
using Patch.Config;

namespace FrameWork;

internal sealed partial class CheckPatch
{
    /// <summary>The query address for one version server; every value is escaped.</summary>
    internal string BuildQuery(string server)
    {
        var launch = GameLaunchConfig.instance;
        string tag = launch?.serverTag ?? PatchConfig.serverTag;
        int main = launch?.mainVersion ?? PatchConfig.MainVersion;
        int patch = launch?.patchVersion ?? PatchConfig.PatchVersion;
        var query = new StringBuilder();
        query.AppendFormat("{0}?srv={1}&os_type={2}&main_ver={3}&sub_ver={4}&res_ver={5}",
            server, Escape(tag), (int)LoginOSType.Android, main, patch, Escape(resVers));
        Append(query, "&package_name=", Utils.GetPackageName());
        Append(query, "&channel_id=", GetChannelId());
        Append(query, "&app_version=", App.Version);
        return query.ToString();
    }

    private static void Append(StringBuilder query, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value)) query.Append(key).Append(Escape(value));
    }

    private static string Escape(string value) => Uri.EscapeDataString(value);

    /// <summary>
    /// Asks each version server in turn until one answers. The loader is completed once, with the
    /// answer of the whole chain (the reply, or null when every server failed).
    /// </summary>
    public async Task<ResourceUpdateState> RequestPatchInfo()
    {
        foreach (string server in PatchConfig.versionServerUrls.Split('|'))
        {
            if (string.IsNullOrEmpty(server)) continue;
            PatchInfo? info = await QueryOnce(BuildQuery(server));
            if (info != null)
            {
                loader.SetComplete(info);
                return ResourceUpdateState.UpdateSuccess;
            }
        }
        loader.SetComplete(null);
        return ResourceUpdateState.UpdateFail;
    }

    /// <summary>One query; completes the loader with the reply or with null.</summary>
    public async Task<ResourceUpdateState> RequestPatchInfo(string url)
    {
        PatchInfo? info = await QueryOnce(url);
        loader.SetComplete(info);
        return info != null ? ResourceUpdateState.UpdateSuccess : ResourceUpdateState.UpdateFail;
    }

    private async Task<PatchInfo?> QueryOnce(string url)
    {
        _patchWindows.SetMessage(Tip(TipConfig.PatchLoadingMsg));
        try
        {
            NetHttpResponse reply = await NetHttpClient.Get(url, PatchConfig.versionQueryTimeOutSeconds, null, PatchConfig.versionReplyMaxBytes);
            if (!reply.successed)
            {
                // An unreachable or refusing server is expected on a phone: a warning with the cause, no crash report.
                Log.Warning("查询版本服数据失败: " + url + ", error: " + reply.errMsg);
                return null;
            }
            Log.Info("版本信息: " + reply.respText);
            var info = PatchInfo.Parse(reply.respText ?? string.Empty);
            info.res_urls = ParseUrl(info.res_urls);
            info.patch_url = ParseUrl(info.patch_url);
            info.login_urls = ParseUrl(info.login_urls);
            info.notice_url = ParseUrl(info.notice_url);
            if (info.login_urls.Count == 0) info.login_urls = new List<string> { info.login_url ?? string.Empty };
            if (info.res_urls.Count == 0) info.res_urls = new List<string> { info.res_url ?? string.Empty };
            info.rebootNotice = DecodeNotice(info.reboot_notice);
            info.updateNotice = DecodeNotice(info.update_notice);
            return info;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("版本信息拉取失败: " + url);
            return null;
        }
    }
}
