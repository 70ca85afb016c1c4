using Engine;
using Platform.Android;
using SDK;
using static SDK.ZelkSdkManager;

namespace Framework.Tests.Sdk;

public class SdkLoginTests
{
    /// <summary>
    /// A date is taken only from eight characters, split 4-2-2, whose month and day are in range;
    /// otherwise the default 1900-1-1 stays. "2000-1-5" has eight characters too, but its month
    /// part reads "-1" and is rejected. The day is not checked against the month, so "20000230" is
    /// kept as 2000-2-30. When both spellings are present, birth_date wins over birthDate. A sex
    /// that does not read as a whole number, such as "female" or 1.0, becomes 0, while 7 is passed
    /// through.
    /// </summary>
    public static TheoryData<string, string, int> CertPayloads => new()
    {
        // certification members of a login payload with "is_cert" "1", birth date "y-m-d" and sex expected
        { "\"sex\":\"0\",\"birth_date\":\"20000229\"", "2000-2-29", 0 },
        { "\"sex\":1", "1900-1-1", 1 },
        { "\"sex\":\"1\",\"birthDate\":\"19991231\"", "1999-12-31", 1 },
        { "\"sex\":\"1\",\"birth_date\":\"20010203\",\"birthDate\":\"19991231\"", "2001-2-3", 1 },
        { "\"sex\":\"1\",\"birth_date\":\"20001301\"", "1900-1-1", 1 },
        { "\"sex\":\"1\",\"birth_date\":\"2000-1-5\"", "1900-1-1", 1 },
        { "\"sex\":\"1\",\"birth_date\":\"20000200\"", "1900-1-1", 1 },
        { "\"sex\":\"1\",\"birth_date\":\"2000023\"", "1900-1-1", 1 },
        { "\"sex\":\"1\",\"birth_date\":\"20000230\"", "2000-2-30", 1 },
        { "\"sex\":\"female\",\"birth_date\":\"20000101\"", "2000-1-1", 0 },
        { "\"sex\":\" 1 \",\"birth_date\":\"20000101\"", "2000-1-1", 1 },
        { "\"sex\":7,\"birth_date\":\"20000101\"", "2000-1-1", 7 },
        { "\"sex\":1.0,\"birth_date\":\"20000101\"", "2000-1-1", 0 },
    };

    [Theory]
    [MemberData(nameof(CertPayloads))]
    public void A_certified_login_reads_sex_and_birth_date(string cert, string birth, int sex)
    {
        using var sdk = new SdkRun();
        var results = new List<bool>();
        Assert.True(sdk.Manager.StartLogin(results.Add, null));
        // The raw string leaves the JSON object open, so the row's members are appended to it and
        // the last brace closes it.
        sdk.Manager.OnCallback("""OnZelkLoginSuccess,{"account":"a1","token":"t1","is_cert":"1",""" + cert + "}");
        Assert.Equal(new[] { true }, results);
        Assert.True(sdk.Manager.IsLogged && sdk.Manager.IsSdkLogged && sdk.Manager.IsCert);
        Assert.Equal(("a1", "t1"), (sdk.Manager.Account, sdk.Manager.Token));
        CertInfo info = sdk.Manager.certInfo;
        Assert.Equal(birth, $"{info.birthDate.year}-{info.birthDate.month}-{info.birthDate.day}");
        // The cast compares by number, which lets the row with 7 check that the value is not
        // clamped to a known one.
        Assert.Equal((CertSex)sex, info.sex);
    }

    /// <summary>
    /// IsCert and certInfo have separate lifetimes: a login with is_cert "0" clears the flag but
    /// does not touch the stored sex and birth date.
    /// </summary>
    [Fact]
    public void An_uncertified_login_keeps_the_earlier_certification_data()
    {
        using var sdk = new SdkRun();
        Assert.Equal(new CertInfo(new CertBirthDate(1900, 1, 1), CertSex.Male), sdk.Manager.certInfo);
        // A user auth event certifies by itself, with no login before it, and replaces the default
        // 1900-1-1 Male data.
        sdk.Manager.OnCallback("""OnZelkUserAuth,{"sex":"0","birth_date":"19900101"}""");
        Assert.True(sdk.Manager.IsCert);
        sdk.Login("""{"account":"a1","token":"t1","is_cert":"0"}""");
        Assert.False(sdk.Manager.IsCert);
        Assert.Equal(new CertInfo(new CertBirthDate(1990, 1, 1), CertSex.Female), sdk.Manager.certInfo);
    }

    public static TheoryData<string, string> BadLogins => new()
    {
        { "OnZelkLoginSuccess,", "OnLoginSuccessEvent has no payload" },
        { """OnZelkLoginSuccess,[{"account":"a","token":"t","is_cert":"0"}]""", "OnLoginSuccessEvent param:*** is not object" },
        { """OnZelkLoginSuccess,{"account":"a","is_cert":"0"}""", "member \"token\" is missing" },
        { """OnZelkLoginSuccess,{"account":null,"token":"t","is_cert":"0"}""", "member \"account\" is null" },
        { """OnZelkLoginSuccess,{"account":"a","token":5,"is_cert":"0"}""", "member \"token\" is number" },
        { """OnZelkLoginSuccess,{"account":"a","token":"t","is_cert":1}""", "member \"is_cert\" is number" },
        { """OnZelkLoginSuccess,{"account":"a","token":"t","is_cert":"1","birth_date":"20000101"}""", "member \"sex\" is missing" },
        { """OnZelkLoginSuccess,{"account":"a","token":"t","is_cert":"1","sex":null}""", "member \"sex\" is null" },
        { """OnZelkLoginSuccess,{"account":"a","token":"t","is_cert":"1","sex":"1","birth_date":"2000ab01"}""", "is not a number" },
        { """OnZelkLoginSuccess,{"account":"a","token":"t","is_cert":"1","sex":"1","birth_date":null}""", "member \"birth_date\" is null" },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public void A_bad_login_payload_stores_nothing_and_answers_false(string message, string error)
    {
        using var sdk = new SdkRun();
        var results = new List<bool>();
        // Setting the callback alone does not ask the SDK to log in, so the single false in the
        // results can come only from the bad event.
        sdk.Manager.SetLoginResultCallback(results.Add);
        sdk.Manager.OnCallback(message);
        Assert.Equal(new[] { false }, results);
        Assert.Contains(sdk.Logs.TextsOf(LogType.Error), l => l.Contains(error));
        Assert.False(sdk.Manager.IsLogged || sdk.Manager.IsSdkLogged || sdk.Manager.IsCert);
        Assert.Equal(("", ""), (sdk.Manager.Account, sdk.Manager.Token));
        Assert.Equal(new CertInfo(new CertBirthDate(1900, 1, 1), CertSex.Male), sdk.Manager.certInfo);

        // The login can be tried again.
        Assert.True(sdk.Manager.StartLogin(results.Add, null));
        // StartLogin only queues the desktop SDK's answer; this step delivers it, with the default
        // account local_player.
        sdk.Step();
        Assert.Equal(new[] { false, true }, results);
        Assert.Equal("local_player", sdk.Manager.Account);

        // A bad event while logged in leaves that login as it was.
        sdk.Manager.OnCallback(message);
        // The callback stays stored after an answer, so it hears this third event as well.
        Assert.Equal(new[] { false, true, false }, results);
        Assert.True(sdk.Manager.IsLogged && sdk.Manager.IsCert);
        Assert.Equal("local_player", sdk.Manager.Account);
        // 2000-1-1 Male came with the desktop login. Rows that fail on a later member, such as
        // birth_date, must not leave part of their data behind.
        Assert.Equal(new CertInfo(new CertBirthDate(2000, 1, 1), CertSex.Male), sdk.Manager.certInfo);
    }

    [Fact]
    public void Login_through_the_desktop_SDK_and_refused_while_logged_in()
    {
        using var sdk = new SdkRun(new DesktopSdkSettings { Account = "desk", IsCert = false });
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(sdk.Manager.StartLogin(first.Add, null));
        Assert.True(sdk.Manager.StartLogin(second.Add, null)); // no answer yet: the SDK is asked again
        Assert.Equal(2, sdk.CallsOf("startLogin").Count);
        Assert.False(sdk.Manager.IsLogged);
        sdk.Step();
        Assert.Empty(first);
        Assert.Equal(new[] { true, true }, second); // two answers, both to the callback stored last
        Assert.Equal("desk", sdk.Manager.Account);
        Assert.Equal(32, sdk.Manager.Token.Length);
        // The parsed payload stays available next to the fields copied out of it.
        Assert.Equal("desk", sdk.Manager.LoginResult!["account"].AsString());

        Assert.False(sdk.Manager.StartLogin(first.Add, null));
        sdk.Step();
        // Stepping first gives a wrongly queued request the chance to show; the count still being
        // 2 proves the refusal never reached Java.
        Assert.Equal(2, sdk.CallsOf("startLogin").Count);
        sdk.Manager.OnCallback("""OnZelkLoginSuccess,{"account":"x","token":"y","is_cert":"0"}""");
        Assert.Empty(first); // the refused call stored nothing
    }

    [Fact]
    public void Logout_forgets_at_once_and_the_event_calls_back_later()
    {
        using var sdk = new SdkRun();
        int logouts = 0;
        sdk.Manager.SetLogoutCallback(() => logouts++);
        Assert.False(sdk.Manager.Logout());
        Assert.False(sdk.Manager.EnterGame());
        Assert.False(sdk.Manager.ExitGame(null, null));
        Assert.False(sdk.Manager.DeleteAccount());
        // With nobody logged in, the four calls above return false without reaching Java, and
        // initialising the bridge has recorded no call either.
        Assert.Empty(DesktopAndroid.Calls);

        sdk.Login("""{"account":"a1","token":"t1","is_cert":"1","sex":"0","birth_date":"19800101"}""");
        Assert.True(sdk.Manager.Logout());
        // Checked before any step: Logout clears the state itself, while the logout callback waits
        // for the SDK's event in the next frame.
        Assert.False(sdk.Manager.IsLogged || sdk.Manager.IsSdkLogged || sdk.Manager.IsCert);
        Assert.Equal("", sdk.Manager.Token);
        Assert.Equal(0, logouts);
        sdk.Step();
        Assert.Equal(1, logouts);
        Assert.Single(sdk.CallsOf("logout"));
    }

    [Fact]
    public void Enter_exit_and_account_deletion_reach_the_SDK_and_the_activity()
    {
        // With ExitConfirms off, the desktop SDK answers an exit request with a cancel, which
        // gives the (0, 1) below.
        using var sdk = new SdkRun(new DesktopSdkSettings { ExitConfirms = false });
        sdk.Login();
        Assert.True(sdk.Manager.EnterGame("s1", "r1"));
        Assert.True(sdk.Manager.EnterGame());
        // The overload without arguments still makes its own Java call, whose joined arguments are
        // an empty string.
        Assert.Equal(new[] { "s1,r1", "" }, sdk.CallsOf("enterGameMain").Select(c => string.Join(",", c.Args)));

        int confirmed = 0, cancelled = 0;
        Assert.True(sdk.Manager.ExitGame(() => confirmed++, () => cancelled++));
        sdk.Step();
        Assert.Equal((0, 1), (confirmed, cancelled));
        sdk.Manager.OnCallback("OnZelkExitGameSuccess,");
        sdk.Manager.OnCallback("OnZelkExitGameCancel,");
        Assert.Equal((0, 1), (confirmed, cancelled)); // both cleared by the first answer

        Assert.True(sdk.Manager.DeleteAccount());
        Assert.True(sdk.Manager.IsLogged); // the SDK's logout event ends the login
        sdk.Step();
        Assert.False(sdk.Manager.IsLogged);
        Assert.Equal(1, JavaBridge.LiveReferenceCount); // every call released its references
    }

    [Fact]
    public void User_auth_certifies_only_with_a_readable_payload()
    {
        using var sdk = new SdkRun();
        int auths = 0;
        // This stores the auth callback. No step follows, so the login answer is never delivered
        // and certification can come only from the events fed in below.
        sdk.Manager.StartLogin(null, () => auths++);
        // The bad payloads are, in order, empty, an array instead of an object, one without sex,
        // and one whose year is not a number.
        foreach (string bad in new[] { "OnZelkUserAuth,", "OnZelkUserAuth,[]", """OnZelkUserAuth,{"birth_date":"20000101"}""", """OnZelkUserAuth,{"sex":"1","birth_date":"x0000101"}""" })
        {
            sdk.Manager.OnCallback(bad);
            Assert.False(sdk.Manager.IsCert);
            Assert.Null(sdk.Manager.UserAuthInfo);
            Assert.Equal(new CertInfo(new CertBirthDate(1900, 1, 1), CertSex.Male), sdk.Manager.certInfo);
        }
        Assert.Equal(4, auths); // the game is told each time and reads IsCert
        Assert.Equal(4, sdk.Logs.TextsOf(LogType.Error).Count(l => l.StartsWith("OnUserAuthEvent param:")));

        sdk.Manager.OnCallback("""OnZelkUserAuth,{"sex":"0","birthDate":"19851224"}""");
        Assert.Equal(5, auths);
        Assert.True(sdk.Manager.IsCert);
        // UserAuthInfo keeps the payload under its own member names, so the date is found under
        // birthDate here.
        Assert.Equal("19851224", sdk.Manager.UserAuthInfo!["birthDate"].AsString());
        Assert.Equal(new CertInfo(new CertBirthDate(1985, 12, 24), CertSex.Female), sdk.Manager.certInfo);
    }

    /// <summary>
    /// The out value is filled part by part, so a caller that catches the exception can see a
    /// half-read date.
    /// </summary>
    [Fact]
    public void Birth_date_parsing_keeps_the_parts_read_before_a_failure()
    {
        Assert.True(CertBirthDate.TryParse("20240229", out var leap));
        Assert.Equal(new CertBirthDate(2024, 2, 29), leap);
        // The parts are " 999", "+1" and " 1"; leading blanks and a plus sign are accepted by the
        // number parsing, giving 999-1-1.
        Assert.True(CertBirthDate.TryParse(" 999+1 1", out var blanks));
        Assert.Equal(new CertBirthDate(999, 1, 1), blanks);
        // Nine characters fail the length check before any part is read, so the result is false
        // with zeros and no exception.
        Assert.False(CertBirthDate.TryParse("200001011", out var tooLong));
        Assert.Equal(new CertBirthDate(0, 0, 0), tooLong);
        CertBirthDate partial = default;
        // Year 2024 and month 1 are already assigned when "xx" throws, which leaves the day at 0.
        // The variable is declared outside the lambda so that it can be inspected afterwards.
        Assert.Throws<FormatException>(() => CertBirthDate.TryParse("202401xx", out partial));
        Assert.Equal(new CertBirthDate(2024, 1, 0), partial);
    }
}
