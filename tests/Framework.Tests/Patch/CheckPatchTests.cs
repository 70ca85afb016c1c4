/*
 * Runs the version check from query to result against a local development server, with the patch
 * screen stepped by the test. OpenScreen installs the hooks, Serve sets what the server answers,
 * and NewCheck points the static PatchConfig at the server and builds the check. A check that
 * needs no answer from the player is awaited directly; one that opens a dialog is started, stepped
 * until the dialog is active, and then continued by clicking a button. PatchConfig, Prefs,
 * App.Version and the hooks are shared static state, so a test sets its values before it starts
 * the check that reads them.
 */
using System.Text.Json.Nodes;
using Engine;
using FrameWork;
using Framework.Tests.Support;
using Patch.Config;

namespace Framework.Tests.Patch;

/// <summary>The version check against the development server on 127.0.0.1.</summary>
public sealed class CheckPatchTests : IDisposable
{
    private readonly string _dist = Path.Combine(Path.GetTempPath(), "patch-dist-" + Guid.NewGuid().ToString("N"));
    private readonly DevServerHost _server;
    private readonly List<string> _opened = new();

    public CheckPatchTests() => _server = new DevServerHost(_dist);

    /// <summary>A patch screen whose run records the addresses it opens instead of starting a browser.</summary>
    private PatchScreen OpenScreen()
    {
        var screen = new PatchScreen();
        // Returning true reports the address as opened, so the check carries on as it would after
        // a browser start.
        EngineTestHooks.UrlOpener = url => { _opened.Add(url); return true; };
        FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        return screen;
    }

    public void Dispose()
    {
        // The server goes first because it serves from this folder. A folder that does not exist
        // is tolerated as well, since DirectoryNotFoundException is an IOException.
        _server.Dispose();
        try { Directory.Delete(_dist, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a reply that passes the check (status 0, ret 0), and the callback then alters single
    /// fields. The server puts its own address in place of {base}. The suggest_text value holds two
    /// backslashes and an n, which the update dialog has to show as one line break. Call this anew
    /// for each Serve, because a JsonObject can have only one parent and Serve places the reply
    /// inside a scenario.
    /// </summary>
    private static JsonObject Reply(Action<JsonObject>? change = null)
    {
        var reply = new JsonObject
        {
            ["status"] = 0, ["main_ver"] = "2", ["sub_ver"] = "4", ["res_ver"] = "7",
            ["res_url"] = "{base}/res", ["res_urls"] = new JsonArray("{base}/res", "{base}/res2"),
            ["login_url"] = "{base}/login", ["login_urls"] = new JsonArray("{base}/login"),
            ["patch_url"] = "https://store.example.com/zelk", ["notice_url"] = "", ["ret"] = 0,
            ["func_switch"] = new JsonArray("a"), ["suggest_text"] = "新版本\\\\n请更新",
        };
        change?.Invoke(reply);
        return reply;
    }

    /// <summary>
    /// Replaces what the server answers from the next query on. A notice left out is absent from
    /// the scenario, and the client then holds a notice object with empty fields rather than null.
    /// </summary>
    private void Serve(JsonObject reply, JsonObject? reboot = null, JsonObject? update = null)
    {
        var scenario = new JsonObject { ["reply"] = reply };
        if (reboot != null) scenario["rebootNotice"] = reboot;
        if (update != null) scenario["updateNotice"] = update;
        _server.SetScenario(scenario.ToJsonString());
    }

    /// <summary>
    /// The address list is one string with entries parted by '|', tried in order. It is static and
    /// set here before the check is built, so a second NewCheck in the same test overrides the
    /// first one's list.
    /// </summary>
    private (CheckPatch check, AsyncCompleteOperation<PatchInfo?> loader) NewCheck(PatchScreen screen, CancellationToken token = default,
        string? servers = null)
    {
        PatchConfig.versionServerUrls = servers ?? _server.VersionUrl;
        var loader = new AsyncCompleteOperation<PatchInfo?>();
        return (new CheckPatch(token, screen.Window, loader), loader);
    }

    [Fact]
    public void Passing_reply_stores_the_info_host_and_login_address()
    {
        using var screen = OpenScreen();
        Serve(Reply(r =>
        {
            // The value sent really contains a backslash before the slash. The asserts below show
            // that res_urls and patch_url have it removed, while res_url and login_url keep it.
            r["res_urls"] = new JsonArray("{base}\\/res", "{base}/res2");
            r["patch_url"] = "https:\\/\\/store.example.com\\/zelk";
            r["res_url"] = "{base}\\/res";
            r["login_urls"] = new JsonArray();
            r["login_url"] = "{base}\\/login";
        }), update: new JsonObject { ["title"] = "公告", ["content"] = "内容", ["btn2Type"] = 2 });
        var (check, _) = NewCheck(screen);

        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(check.Start()));

        var info = PatchConfig.patchInfo!;
        string b = _server.BaseAddress;
        Assert.Equal(new[] { b + "/res", b + "/res2" }, info.res_urls);
        Assert.Equal("https://store.example.com/zelk", info.patch_url);
        Assert.Equal(b + "\\/res", info.res_url); // taken as read
        // The served login_urls is empty, so the list is filled with the single login_url,
        // backslash included.
        Assert.Equal(new[] { b + "\\/login" }, info.login_urls);
        Assert.Equal(("公告", "内容", 2), (info.updateNotice!.title, info.updateNotice.content, info.updateNotice.btn2Type));
        // No reboot notice was served: the object exists, but its title is null.
        Assert.Null(info.rebootNotice!.title);
        // The host comes from res_url and not from the first res_urls entry, which would have lost
        // its backslash.
        Assert.Equal(b + "\\/res", PatchConfig.hostServerIP);
        Assert.Equal(b + "\\/login", screen.Settings.realLoginUrl);
        // The label shows the client's own version, the 2, 3 and 0 that the query sends, and not
        // the 2.4.7 of the reply.
        Assert.Equal("版本号 2.3.0", screen.Window.txtVersion!.Value);
        Assert.Contains("\"func_switch\":[\"a\"]", info.ToString());
    }

    [Fact]
    public void Query_carries_the_settings_escaped()
    {
        using var screen = OpenScreen();
        // With an empty res_urls the list falls back to the single res_url, which the first assert
        // after the check confirms.
        Serve(Reply(r => r["res_urls"] = new JsonArray()));
        // A space, an ampersand and an equals sign would break the query if sent raw; they have to
        // arrive as %20, %26 and %3D. The version is static, so the finally block puts it back for
        // later tests.
        App.Version = "1.0 beta&x=1";
        try
        {
            var (check, _) = NewCheck(screen);
            Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(check.Start()));
            Assert.Equal(new[] { _server.BaseAddress + "/res" }, PatchConfig.patchInfo!.res_urls);
            // A check that succeeds at once sends exactly one request.
            string query = Assert.Single(_server.Requests());
            Assert.Equal("/version/version.php?srv=publish&os_type=2&main_ver=2&sub_ver=3&res_ver=0&package_name=com.qorvel.zelkgame&channel_id=desktop&app_version=1.0%20beta%26x%3D1", query);
        }
        finally
        {
            App.Version = "1.0.0";
        }
    }

    [Fact]
    public void Each_timed_out_attempt_of_a_stalled_query_is_logged_with_its_address_and_time_out()
    {
        using var screen = OpenScreen();
        using var log = new LogCapture();
        Serve(Reply());
        // The stalled server accepts the query but sends no reply, so each attempt ends by the
        // one-second limit set below and not by a connection error.
        _server.AddFault("/version", "Stall");
        PatchConfig.versionQueryTimeOutSeconds = 1;
        var (check, _) = NewCheck(screen);
        // The task is not awaited here, because the check stays unfinished while its dialog waits
        // for a click. The test steps the frames itself until the dialog is up.
        var task = check.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true, 20_000));
        var timeouts = log.TextsOf(LogType.Warning).Where(l => l.StartsWith("HTTP attempt ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, timeouts.Length);
        // The address is escaped because its dots and other signs have a meaning in a pattern. \S*
        // takes the rest of the query, which contains no spaces.
        for (int i = 0; i < 2; i++)
            Assert.Matches($@"^HTTP attempt {i + 1} of 2 timed out: no reply from {System.Text.RegularExpressions.Regex.Escape(_server.VersionUrl)}\?srv=publish\S* within 1 s$", timeouts[i]);
        Assert.Equal("网络异常", screen.Window.tipsText);
        // The fault has to go before the click, since the retry queries the same address again and
        // would otherwise stall as before.
        _server.ClearFaults();
        screen.Window.currentTip!.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));
    }

    /// <summary>
    /// The three faults end in the same dialog but are logged differently. A reply that arrives and
    /// cannot be parsed is an error, while a bad HTTP status or a refused request is an expected
    /// failure and stays a warning.
    /// </summary>
    [Theory]
    [InlineData("MalformedJson")]
    [InlineData("Status")]
    [InlineData("Refuse")]
    public void A_failed_reply_shows_the_retry_dialog_and_retry_completes_the_check(string fault)
    {
        using var screen = OpenScreen();
        using var log = new LogCapture();
        Serve(Reply());
        _server.AddFault("/version", fault);
        var (check, _) = NewCheck(screen);
        var task = check.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true));
        var box = screen.Window.currentTip!;
        Assert.Equal(("温馨提示", "重试", "退出"), (box.txtTip!.Value, box.txtOk!.Value, box.txtCancel!.Value));
        Assert.Equal("网络异常", screen.Window.tipsText);
        if (fault == "MalformedJson")
        {
            Assert.Contains(log.TextsOf(LogType.Error), l => l.StartsWith("版本信息拉取失败: ", StringComparison.Ordinal));
        }
        else
        {
            // An unreachable server is expected: one warning line with the cause and no stack, nothing at error level.
            Assert.Contains(log.TextsOf(LogType.Warning), l => l.StartsWith("查询版本服数据失败: ", StringComparison.Ordinal) && !l.Contains("   at ", StringComparison.Ordinal));
            Assert.Empty(log.TextsOf(LogType.Error).Concat(log.TextsOf(LogType.Exception)));
        }

        // The fault has no count here and would hit the retry too, so it is cleared before the
        // click. The same task then completes; no second check is started.
        _server.ClearFaults();
        box.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));
        Assert.False(box.ActiveSelf);
    }

    /// <summary>
    /// Notices travel as Base64 text inside the reply. When one cannot be decoded, the exception is
    /// logged and an empty notice takes its place, so the rest of the reply still counts.
    /// </summary>
    [Fact]
    public void Bad_base64_notices_give_empty_notices_and_the_reply_stays_valid()
    {
        using var screen = OpenScreen();
        using var log = new LogCapture();
        Serve(Reply());
        _server.AddFault("/version", "BadBase64");
        var (check, _) = NewCheck(screen);
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(check.Start()));
        Assert.Null(PatchConfig.patchInfo!.rebootNotice!.content);
        Assert.Equal(0, PatchConfig.patchInfo.updateNotice!.btn2Type);
        // One exception for each of the two notices, so a failure in the first does not keep the
        // second from being decoded. "Base-64" is part of the .NET FormatException message.
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Exception && l.Text.Contains("Base-64", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Both_servers_down_show_the_retry_dialog_and_its_cancel_quits(NetworkReachability reachability)
    {
        using var screen = OpenScreen();
        // OpenScreen installs a probe that reports a local network, so this one has to be set
        // after it to take effect.
        FrameworkTestHooks.NetworkProbe = () => reachability;
        Serve(Reply());
        _server.AddFault("/version", "Refuse");
        using var cts = new CancellationTokenSource();
        // Nothing is expected to listen on port 1, so the first entry fails to connect, and the
        // second fails through the Refuse fault. The dialog comes up only after both have failed.
        var (check, _) = NewCheck(screen, cts.Token, "http://127.0.0.1:1/version/version.php|" + _server.VersionUrl);
        var task = check.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true));
        screen.Window.currentTip!.OnClickCancel();
        screen.Run.Step(2);
        // Cancelling the dialog stops the host itself, so the check gets no further result from
        // the player. It is then ended through its token, and the test asks only that the task
        // completes, not how.
        Assert.False(screen.Run.Host.IsRunning);
        cts.Cancel();
        screen.Run.Host.RunUntil(() => task.IsCompleted, 100, 1);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void Retry_after_a_failing_main_server_ends_once_with_the_backup_reply()
    {
        using var screen = OpenScreen();
        Serve(Reply());
        // Both entries are the same server; each query makes two attempts. The first chain fails throughout,
        // the retry's chain fails on the first entry and gets the reply from the second.
        _server.AddFault("/version", "Refuse", count: 4);
        var (check, loader) = NewCheck(screen, default, _server.VersionUrl + "|" + _server.VersionUrl);
        var task = check.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true));
        var box = screen.Window.currentTip!;
        // These 2 refusals cover both attempts on the first entry of the retry, so its third
        // request, the first one on the second entry, gets the reply. A larger count would bring
        // the dialog back.
        _server.AddFault("/version", "Refuse", count: 2);
        box.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));
        // The check hands its result over through the loader as well as through its return value,
        // so the reply must be there once the task ends.
        Assert.NotNull(loader.target);
        // No box may stay open, which would show that the failed first entry of the retry had
        // raised a dialog of its own.
        Assert.All(screen.Window.messageBoxes, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void Optional_update_declined_is_remembered_and_not_offered_again()
    {
        using var screen = OpenScreen();
        // With ret 2 the update is offered but may be declined: Cancel lets the check succeed. A
        // ret of 1 forces it instead.
        Serve(Reply(r => r["ret"] = 2));
        var (check, _) = NewCheck(screen);
        var task = check.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true));
        var box = screen.Window.currentTip!;
        Assert.Equal(("新版本\n请更新", "新版本\n请更新", "更新", "取消"), (box.content!.Value, box.txtTip!.Value, box.txtOk!.Value, box.txtCancel!.Value));
        box.OnClickCancel();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));
        Assert.False(box.ActiveSelf);
        // Main and sub version of the reply are stored, without the resource version: 2 and 4 give
        // "2.4", and the 7 is left out.
        Assert.Equal("2.4", Prefs.GetString(CheckPatch.PatchUpdateKey, ""));

        // The second check meets the same 2.4 in its reply, finds it stored and ends without a
        // dialog, so it can be awaited directly.
        var (again, _) = NewCheck(screen);
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(again.Start()));
        Assert.False(screen.Window.currentTip?.ActiveSelf ?? false);
    }

    [Fact]
    public void Optional_update_opens_the_store_then_asks_again_and_without_address_goes_on_unsaved()
    {
        using var screen = OpenScreen();
        using var log = new LogCapture();
        Serve(Reply(r => r["ret"] = 2));
        var (check, _) = NewCheck(screen);
        var task = check.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true));
        screen.Window.currentTip!.OnClickYes();
        screen.Run.Step(3);
        Assert.Equal(new[] { "https://store.example.com/zelk" }, _opened);
        // Opening the store does not finish the check. The current tip is read again here and for
        // the next click, because the dialog shown now need not be the box clicked before.
        Assert.True(screen.Window.currentTip?.ActiveSelf, "the dialog is shown again");
        screen.Window.currentTip!.OnClickCancel();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));

        // The Cancel above stored 2.4, which would suppress the dialog in the second half of the
        // test.
        Prefs.DeleteKey(CheckPatch.PatchUpdateKey);
        Serve(Reply(r => { r["ret"] = 2; r["patch_url"] = ""; }));
        var (empty, _) = NewCheck(screen);
        task = empty.Start();
        Assert.True(screen.StepUntil(() => screen.Window.currentTip?.ActiveSelf == true));
        // With no address there is nothing to open, so OK logs an error and lets the check
        // succeed. The version is not stored, so the next check offers the update again.
        screen.Window.currentTip!.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));
        Assert.Contains("整包更新地址为空", log.TextsOf(LogType.Error));
        Assert.False(Prefs.HasKey(CheckPatch.PatchUpdateKey));
    }

    /// <summary>
    /// The address comes from the server's reply, so it is checked before it is opened: the https
    /// row goes to the opener, while a file address and plain text that is no address are dropped
    /// without a call.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/zelk", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("store.example.com; rm -rf /", false)]
    public void Forced_update_fails_the_check_and_opens_only_web_addresses(string storeUrl, bool opened)
    {
        using var screen = OpenScreen();
        Serve(Reply(r => { r["ret"] = 1; r["patch_url"] = storeUrl; }));
        var (check, _) = NewCheck(screen);
        // The forced update ends the check as failed while its dialog is still open, so the check
        // can be awaited before any click.
        Assert.Equal(ResourceUpdateState.UpdateFail, screen.Await(check.Start()));
        var box = screen.Window.currentTip!;
        Assert.Equal("检测到客户端有更新,是否跳转到更新界面进行更新?", box.content!.Value);
        box.OnClickYes();
        // OK leaves the box open whether or not the address was opened, so the player cannot get
        // past it.
        Assert.True(box.ActiveSelf);
        Assert.Equal(opened ? new[] { storeUrl } : [], _opened);
    }

    [Fact]
    public void Reboot_notice_waits_a_second_and_its_ok_asks_again()
    {
        using var screen = OpenScreen();
        Serve(Reply(r => r["status"] = 1), reboot: new JsonObject { ["title"] = "维护中", ["content"] = "稍后再试", ["btn1"] = "重试", ["btn2"] = "关闭", ["btn2Type"] = 2 });
        var (check, _) = NewCheck(screen);
        var task = check.Start();
        // Waits until the server has logged the query and the loading text is on screen, so the
        // frames counted next cover the pause before the notice and not the start of the check.
        Assert.True(screen.StepUntil(() => _server.Requests().Length == 1 && PatchConfig.Tip(TipConfig.PatchLoadingMsg) == screen.Window.tipsText));
        int frames = 0;
        Assert.True(screen.StepUntil(() => { frames++; return screen.Window.notice!.ActiveSelf; }));
        Assert.InRange(frames, 50, 120);
        Assert.Equal(("维护中", "稍后再试"), (screen.Window.notice!.txtTip!.Value, screen.Window.notice.content!.Value));

        // The new reply must be in place before the click, because OK sends the query again and a
        // status of 1 would bring the notice back.
        Serve(Reply());
        screen.Window.notice.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(task));
        Assert.False(screen.Window.notice.ActiveSelf);
    }
}
