namespace Engine;

/// <summary>Loads templates from JSON text, reporting bad files in the log instead of throwing.</summary>
public static class TemplateLoader
{
    /// <summary>The template read from <paramref name="json"/>, or null (with an error line) when the text is malformed.</summary>
    public static ObjectTemplate? LoadFromText(string json, string name, IAssetResolver? resolver = null)
    {
        try
        {
            var template = ObjectTemplate.Parse(json, name, resolver);
            template.AssetId = name;
            return template;
        }
        catch (TemplateFormatException e)
        {
            Log.Error($"template {name} couldn't be loaded: {e.Message}");
            return null;
        }
    }
}
