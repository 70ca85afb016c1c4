using System.Globalization;
using Log = Engine.Log;

namespace SDK;

public sealed partial class ZelkSdkManager
{
    public delegate void OnLoginResult(bool successed);
    public delegate void OnLogout();
    public delegate void OnUserAuth();
    public delegate void OnExitGameSuccessed();
    public delegate void OnExitGameCancel();

    private static readonly CertBirthDate DefaultBirthDate = new(1900, 1, 1);

    /// <summary>
    /// Payload of the accepted login; being non-null is what makes IsLogged true, so it must be set
    /// and cleared together with the account and token.
    /// </summary>
    private JsonValue? _loginResult;
    private bool _isSdkLogged;
    private string _account;
    private string _token;
    private bool _isCert;
    private CertInfo _certInfo;
    private JsonValue? _userAuthInfo;
    /// <summary>
    /// The login, logout and certification callbacks stay after use, so a repeated event calls them
    /// again; the two exit callbacks are dropped at the first answer.
    /// </summary>
    private OnLoginResult? _onLoginResult;
    private OnLogout? _onLogout;
    private OnUserAuth? _onUserAuth;
    private OnExitGameSuccessed? _onExitGameSuccessed;
    private OnExitGameCancel? _onExitGameCancel;

    public JsonValue? LoginResult => _loginResult;
    public bool IsLogged => _loginResult != null;
    public bool IsSdkLogged => _isSdkLogged;
    public string Account => _account;
    public string Token => _token;
    public bool IsCert => _isCert;
    public CertInfo certInfo => _certInfo;
    public JsonValue? UserAuthInfo => _userAuthInfo;

    public void SetLoginResultCallback(OnLoginResult? callback) => _onLoginResult = callback;
    public void SetLogoutCallback(OnLogout? callback) => _onLogout = callback;
    public void SetUserAuthCallback(OnUserAuth? callback) => _onUserAuth = callback;

    /// <summary>Starts the publisher's login; false (and nothing changes) while logged in.</summary>
    public bool StartLogin(OnLoginResult? callback, OnUserAuth? onUserAuth)
    {
        if (IsLogged) return false;
        // Stored before the Java call so that the answer finds them; if that call throws, they
        // stay stored.
        _onLoginResult = callback;
        _onUserAuth = onUserAuth;
        ZelkSdkJava.CallSdk("startLogin");
        return true;
    }

    /// <summary>Forgets the login at once and tells the SDK; the SDK's logout event calls the logout callback.</summary>
    public bool Logout()
    {
        if (!IsLogged) return false;
        // Cleared before the Java call, so IsLogged is already false if that call throws, and a
        // second Logout then returns false without reaching the SDK.
        ResetLoginData();
        ZelkSdkJava.CallSdk("logout");
        return true;
    }

    public bool EnterGame(string serverId, string roleId)
    {
        if (!IsLogged) return false;
        ZelkSdkJava.CallSdk("enterGameMain", serverId, roleId);
        // Runs only once the SDK call has returned; if that throws, the share message stays kept
        // for the next EnterGame.
        ReplayKeptShareMessage();
        return true;
    }

    public bool EnterGame()
    {
        if (!IsLogged) return false;
        ZelkSdkJava.CallSdk("enterGameMain");
        ReplayKeptShareMessage();
        return true;
    }

    /// <summary>Asks the activity to exit; its answer calls one of the two callbacks.</summary>
    public bool ExitGame(OnExitGameSuccessed? onSuccessed, OnExitGameCancel? onCancel)
    {
        if (!IsLogged) return false;
        _onExitGameSuccessed = onSuccessed;
        _onExitGameCancel = onCancel;
        ZelkSdkJava.CallActivity("exitGame");
        return true;
    }

    public bool DeleteAccount()
    {
        if (!IsLogged) return false;
        ZelkSdkJava.CallSdk("accountDelete");
        return true;
    }

    /// <summary>
    /// Leaves the callbacks alone, which lets OnLogoutEvent still notify the game afterwards. Until
    /// a certification is read, certInfo shows 1900-01-01 and Male, so look at IsCert before using
    /// it.
    /// </summary>
    private void ResetLoginData()
    {
        _isSdkLogged = false;
        _isCert = false;
        _loginResult = null;
        _userAuthInfo = null;
        _account = "";
        _token = "";
        _certInfo = new CertInfo(DefaultBirthDate, CertSex.Male);
    }

    // ---- events ----

    /// <summary>The login result. The payload is read in full before anything is stored: a bad one leaves
    /// the login state as it was and answers false, so the login can be tried again.</summary>
    private void OnLoginSuccessEvent(JsonValue? data)
    {
        Log.Info("[OnSDKCallBack][OnLoginSuccessEvent] " + RedactedJson(data));
        OnLoginResult? callback = _onLoginResult;
        bool result = false;
        if (data == null)
        {
            Log.Error("OnLoginSuccessEvent has no payload");
        }
        else if (!data.IsObject)
        {
            Log.Error("OnLoginSuccessEvent param:" + RedactedJson(data) + " is not object");
        }
        else if (TryReadLogin(data, out string account, out string token, out bool isCert, out CertInfo cert, out string? error))
        {
            _loginResult = data;
            _account = account;
            _token = token;
            _isCert = isCert;
            // An uncertified login leaves _certInfo untouched; after a reset that is the default.
            if (isCert) _certInfo = cert;
            _isSdkLogged = true;
            result = true;
        }
        else
        {
            Log.Error("OnLoginSuccessEvent param:" + RedactedJson(data) + " is not valid: " + error);
        }
        // Called last, on success and failure alike, so the game sees the stored state when it is
        // told true.
        callback?.Invoke(result);
    }

    /// <summary>Identity certified. A payload that cannot be read leaves the certification as it was;
    /// the callback still runs so that the game can look at <see cref="IsCert"/> again.</summary>
    private void OnUserAuthEvent(JsonValue? data)
    {
        Log.Info("[OnUserAuthEvent]");
        OnUserAuth? callback = _onUserAuth;
        string? error = data == null ? "no payload" : !data.IsObject ? "payload is not an object" : null;
        CertInfo cert = default;
        // TryReadCert is reached only when the payload is an object; otherwise the error chosen
        // above is the one logged.
        if (error == null && TryReadCert(data!, out cert, out error))
        {
            _userAuthInfo = data;
            _isCert = true;
            _certInfo = cert;
        }
        else
        {
            Log.Error("OnUserAuthEvent param:" + RedactedJson(data) + " is not valid: " + error);
        }
        callback?.Invoke();
    }

    private void OnLogoutEvent(JsonValue? data)
    {
        Log.Info("[OnLogoutEvent]");
        // Reset comes first so that the callback sees IsLogged false and may call StartLogin at
        // once. After Logout this only repeats the reset; for a logout the game did not ask for,
        // it is what clears the state.
        ResetLoginData();
        _onLogout?.Invoke();
    }

    private void OnExitGameSuccessEvent(JsonValue? data)
    {
        OnExitGameSuccessed? callback = _onExitGameSuccessed;
        // Both are dropped before the call: one request gets one answer, and a callback that calls
        // ExitGame again keeps the new pair it sets.
        _onExitGameSuccessed = null;
        _onExitGameCancel = null;
        callback?.Invoke();
    }

    private void OnExitGameCancelEvent(JsonValue? data)
    {
        OnExitGameCancel? callback = _onExitGameCancel;
        _onExitGameSuccessed = null;
        _onExitGameCancel = null;
        callback?.Invoke();
    }

    // ---- payload reading (nothing is stored here) ----

    private static bool TryReadLogin(JsonValue data, out string account, out string token, out bool isCert, out CertInfo cert, out string? error)
    {
        account = token = "";
        isCert = false;
        cert = default;
        try
        {
            account = SdkPayload.Text(data, "account");
            token = SdkPayload.Text(data, "token");
            // Only the text "1" means certified; other text such as "0" means not certified, but a
            // missing or non-text member fails the whole login.
            isCert = SdkPayload.Text(data, "is_cert") == "1";
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
        // A certified login with unreadable certification data is refused as a whole, so account
        // and token are not stored either.
        if (isCert) return TryReadCert(data, out cert, out error);
        error = null;
        return true;
    }

    private static bool TryReadCert(JsonValue data, out CertInfo cert, out string? error)
    {
        cert = default;
        try
        {
            CertSex sex = ReadSex(data);
            CertBirthDate birth = ReadBirthDate(data);
            cert = new CertInfo(birth, sex);
            error = null;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>"sex" as a JSON integer, else its text as a decimal integer, 0 when that fails.</summary>
    private static CertSex ReadSex(JsonValue data)
    {
        JsonValue sex = SdkPayload.Member(data, "sex");
        if (sex.IsNull) throw new FormatException("member \"sex\" is null");
        // The range is checked before narrowing to int. 1 gives Male; 3000000000 does not fit,
        // falls through to the text parse, fails there too and ends as Female. The text "7" is
        // stored as the unnamed value 7.
        if (sex.IsInteger && sex.AsLong() is >= int.MinValue and <= int.MaxValue) return (CertSex)sex.AsInt();
        string text = sex.IsString ? sex.AsString() : sex.ToJson();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? (CertSex)value : CertSex.Female;
    }

    /// <summary>"birth_date", else "birthDate", as YYYYMMDD; 1900-01-01 when absent or out of range.</summary>
    private static CertBirthDate ReadBirthDate(JsonValue data)
    {
        // "birth_date" wins when both exist, even if its text is bad. The filler has 12
        // characters, so TryParse rejects it by length and the default date is returned.
        string text = data.Has("birth_date") ? SdkPayload.Text(data, "birth_date")
            : data.Has("birthDate") ? SdkPayload.Text(data, "birthDate")
            : "invalid data";
        CertBirthDate date;
        try
        {
            if (CertBirthDate.TryParse(text, out date)) return date;
        }
        catch (FormatException)
        {
            // Replaces the parser's message, which may quote its input, because this text ends up
            // in the log. "2024ab01" arrives here, while "20241301" (month 13) just yields the
            // default date.
            throw new FormatException("birth date \"" + SdkLogRedaction.Mask + "\" is not a number");
        }
        return DefaultBirthDate;
    }

    private static string RedactedJson(JsonValue? data) => SdkLogRedaction.RedactAccountPayload(data);
}
