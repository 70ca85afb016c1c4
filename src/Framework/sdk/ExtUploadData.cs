namespace SDK;

/// <summary>The extra data sent with a redeem: the player and the code.</summary>
public sealed record ExtUploadData(string player_id, string key_code)
{
    public string ToJson()
    {
        var json = JsonValue.NewObject();
        json["player_id"] = JsonValue.From(player_id);
        json["key_code"] = JsonValue.From(key_code);
        return json.ToJson();
    }
}
