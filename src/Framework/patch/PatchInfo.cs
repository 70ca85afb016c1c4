using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace FrameWork;

/// <summary>The version server's reply; field names are the wire keys.</summary>
public sealed class PatchInfo
{
    public int status;
    public string? main_ver;
    public string? sub_ver;
    public string? res_ver;
    public string? res_url;
    public List<string>? res_urls;
    public string? login_url;
    public List<string>? login_urls;
    public string? patch_url;
    public string? notice_url;
    public string? reboot_notice;
    public string? update_notice;
    public int ret;
    public List<string>? func_switch;
    public string? suggest_text;
    public PatchNotice? rebootNotice;
    public PatchNotice? updateNotice;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        TypeInfoResolver = PatchJson.Default,
    };

    /// <summary>Maps a reply text; throws <see cref="JsonException"/> when it is not a reply object.</summary>
    public static PatchInfo Parse(string json) =>
        JsonSerializer.Deserialize<PatchInfo>(json, JsonOptions) ?? throw new JsonException("the reply is null");

    public override string ToString() => JsonSerializer.Serialize(this, JsonOptions);
}

/// <summary>One notice dialog sent by the version server.</summary>
public sealed class PatchNotice
{
    public string? title;
    public string? content;
    public string? btn1;
    public string? btn2;
    /// <summary>2: the cancel button only closes the notice; otherwise it quits the application.</summary>
    public int btn2Type;
}
