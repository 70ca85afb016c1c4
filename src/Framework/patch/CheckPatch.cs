/*
 * Runs the version check: Start reads the local resource version, queries the version servers and
 * works through the reply until the client may go on or the check ends. RequestPatchInfo returns
 * only a state; the reply itself travels through the shared loader, which Start and RetryDialog
 * read or await. The loader is therefore reset before a dialog whose buttons can complete it. An
 * accepted reply is stored in PatchConfig before Start reports success.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Network;
using Patch.Config;
using SDK;

namespace FrameWork;

/// <summary>
/// Asks the version servers whether the client may start, and leads the user through what the
/// reply demands: a store update (forced or optional), a server notice, or a retry after failures.
/// </summary>
internal sealed partial class CheckPatch
{
    /// <summary>
    /// Preference key holding the one store version the user declined, such as "2.5"; a reply
    /// naming "2.6" no longer matches and asks again.
    /// </summary>
    public const string PatchUpdateKey = "CHECKPATCH_UPDATE_TIP";

    private readonly CancellationToken token;
    private readonly PatchWindow _patchWindows;
    private readonly AsyncCompleteOperation<PatchInfo?> loader;
    /// <summary>
    /// Sent to the servers as res_ver, so Start must fill it before the first query.
    /// </summary>
    private string resVers = "0";

    public CheckPatch(CancellationToken token, PatchWindow patchWindow, AsyncCompleteOperation<PatchInfo?> loader)
    {
        this.token = token;
        _patchWindows = patchWindow;
        this.loader = loader;
    }

    private static string? Tip(int id) => PatchConfig.Tip(id);

    public async Task<ResourceUpdateState> Start()
    {
        var settings = GameLaunchConfig.instance ?? throw new InvalidOperationException("the launch settings are missing");
        resVers = await ReadLocalResVersion(settings.playMode);
        // An empty result means no local version was found; "0" keeps res_ver and the version
        // label filled.
        if (string.IsNullOrEmpty(resVers)) resVers = "0";
        if (_patchWindows.txtVersion.Alive())
            _patchWindows.txtVersion!.Value = string.Format("版本号 {0}.{1}.{2}", PatchConfig.MainVersion, PatchConfig.PatchVersion, resVers);

        Log.Info("启动版本检查");
        // The returned state can be dropped: the loader's target holds the reply, or null when
        // every server failed.
        await RequestPatchInfo();
        PatchInfo? info = loader.target;
        // Repeats the retry dialog while there is no reply and the device is offline. A missing
        // reply with a reachable network leaves this loop and is handled by the next one.
        while (true)
        {
            if (token.IsCancellationRequested) return ResourceUpdateState.UpdateFail;
            if (info == null && PatchNetwork.internetReachability == NetworkReachability.NotReachable)
            {
                info = await RetryDialog();
                continue;
            }
            break;
        }

        // Each pass judges one reply from the top, ret before status, so a reply obtained by a
        // retry goes through all the checks again.
        while (true)
        {
            if (info == null)
            {
                info = await RetryDialog();
                if (token.IsCancellationRequested) return ResourceUpdateState.UpdateFail;
                continue;
            }
            if (info.ret == 2)
            {
                var answer = await OptionalUpdate(info);
                // The reply is unchanged here, so going to the store brings the same dialog up
                // again without a new query.
                if (answer == ResourceUpdateState.NeedRecheck) continue;
                if (answer != ResourceUpdateState.UpdateSuccess) return answer;
                if (token.IsCancellationRequested) return ResourceUpdateState.UpdateFail;
            }
            else if (info.ret == 1)
            {
                // ret 1 is the forced update: the check ends at once with a failure while the box
                // stays up, and its button only opens the store address.
                string? storeUrl = info.patch_url;
                _patchWindows.ShowMessageBox(Tip(TipConfig.PatchDownloadContent), () =>
                {
                    if (!string.IsNullOrEmpty(storeUrl)) App.OpenUrl(storeUrl);
                }, null, null, false);
                return ResourceUpdateState.UpdateFail;
            }

            if (info.status == 0 && !HasResourceServer(info))
            {
                // Nothing to update from: a retry must ask the version server again, not reuse the empty list.
                Log.Warning("版本服未给出资源服地址, res_url: '" + info.res_url + "'");
                info = await RetryDialog();
                if (token.IsCancellationRequested) return ResourceUpdateState.UpdateFail;
                continue;
            }
            if (info.status == 0)
            {
                if (GameLaunchConfig.instance is { } launch) launch.SetLoginUrl(info.login_url ?? string.Empty);
                PatchConfig.SetPatchInfo(info);
                PatchConfig.SetResHostServer(info.res_url ?? string.Empty);
                return ResourceUpdateState.UpdateSuccess;
            }
            // Any status but 0 shows the server's notice. The reset comes first because the
            // notice's buttons complete this loader; resetting later could wipe out an answer
            // already given.
            loader.Reset();
            await ShowPatchNotice(info.rebootNotice ?? new PatchNotice(), loader);
            info = await loader.WaitResult(token);
            if (token.IsCancellationRequested) return ResourceUpdateState.UpdateFail;
        }
    }

    /// <summary>The optional store-update dialog: update (recheck), decline (remembered) or no address.</summary>
    private async Task<ResourceUpdateState> OptionalUpdate(PatchInfo info)
    {
        // With main_ver 2 and sub_ver 5 this is "2.5". If that equals the saved value, the user
        // has declined this version before and the check goes on without a dialog.
        string version = info.main_ver + "." + info.sub_ver;
        if (version == PlayerPreferUtil.GetString(PatchUpdateKey)) return ResourceUpdateState.UpdateSuccess;
        var answer = new AsyncCompleteOperation<ResourceUpdateState>();
        string text = Utils.GetFormatString(info.suggest_text);
        _patchWindows.ShowMessageBoxWithTitle(text, text, () =>
        {
            if (string.IsNullOrEmpty(info.patch_url))
            {
                // Without an address the user is let through, and nothing is saved, so a later
                // check offers the update again.
                Log.Error("整包更新地址为空");
                answer.SetComplete(ResourceUpdateState.UpdateSuccess);
                return;
            }
            App.OpenUrl(info.patch_url);
            answer.SetComplete(ResourceUpdateState.NeedRecheck);
        }, Tip(TipConfig.PatchDownloadBtn1), () =>
        {
            PlayerPreferUtil.SetString(PatchUpdateKey, version);
            PlayerPreferUtil.Save();
            answer.SetComplete(ResourceUpdateState.UpdateSuccess);
        }, Tip(TipConfig.PatchDownloadBtn2), false);
        var result = await answer.WaitResult(token);
        _patchWindows.CloseMessageBox();
        return result;
    }

    /// <summary>Shows a server notice after a second; OK asks again, cancel closes it or quits.</summary>
    public async Task ShowPatchNotice(PatchNotice patchNotice, AsyncCompleteOperation<PatchInfo?> loader)
    {
        await EngineAsync.Delay(1f, ignoreTimeScale: false, token);
        // Returns once the notice is shown; the user's choice arrives later through the loader,
        // which the caller awaits.
        _patchWindows.ShowNotice(patchNotice, () => RequestPatchInfo().Forget(), () =>
        {
            // Only type 2 keeps the app running. The null completed below then leads Start to its
            // retry dialog.
            if (patchNotice.btn2Type == 2) _patchWindows.CloseNotice();
            else App.Quit();
            loader.SetComplete(null);
        });
    }

    /// <summary>The network retry dialog; answers the reply of the re-query it starts (or null).</summary>
    private async Task<PatchInfo?> RetryDialog()
    {
        loader.Reset();
        _patchWindows.SetMessage(Tip(TipConfig.NetErrotMsg));
        _patchWindows.ShowMessageBoxWithTitle(Tip(TipConfig.NetErrorContent), Tip(TipConfig.NetErrorTitle), () => RequestPatchInfo().Forget(), Tip(TipConfig.NetErrorBtn1), () =>
        {
            App.Quit();
            // Completed on quitting too, so that the wait below ends.
            loader.SetComplete(null);
        }, Tip(TipConfig.NetErrorBtn2), true);
        // Lasts through the whole re-query, since the loader is completed only after a server
        // answered or all failed; the box stays open until then.
        var info = await loader.WaitResult(token);
        _patchWindows.CloseMessageBox();
        return info;
    }

    /// <summary>Whether the reply names at least one resource server with an http(s) address.</summary>
    private static bool HasResourceServer(PatchInfo info) =>
        (info.res_urls ?? []).Any(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    /// <summary>
    /// A null id becomes an empty string, which BuildQuery leaves out of the address.
    /// </summary>
    public static string GetChannelId() => ZelkSdkManager.instance.GetRealChannelId() ?? string.Empty;

    /// <summary>
    /// Turns escaped slashes into plain ones: "cdn\/a" becomes "cdn/a". Null gives an empty string.
    /// </summary>
    public static string ParseUrl(string? urlIn) => string.IsNullOrEmpty(urlIn) ? string.Empty : urlIn.Replace("\\/", "/", StringComparison.Ordinal);

    public static List<string> ParseUrl(List<string>? urlIn) => urlIn == null ? new List<string>() : urlIn.Select(ParseUrl).ToList();

    /// <summary>
    /// Decodes Base64 to UTF-8 JSON. Bad input is logged and gives an empty notice, because an
    /// exception here would make QueryOnce discard the whole reply.
    /// </summary>
    internal static PatchNotice DecodeNotice(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new PatchNotice();
        try
        {
            string json = Encoding.UTF8.GetString(Convert.FromBase64String(text));
            return JsonSerializer.Deserialize<PatchNotice>(json, PatchInfo.JsonOptions) ?? new PatchNotice();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return new PatchNotice();
        }
    }
}
