using FrameWork;
using Framework.Tests.Resources;

namespace Framework.Tests.UI;

/// <summary>Serves the fixture's window templates to the resource manager's loads.</summary>
internal static class TemplateSource
{
    public static void Serve(UiFixture fixture)
    {
        TestAssets.Source = (folder, name, type) =>
        {
            if (!fixture.Templates.TryGetValue(name, out var t)) return null;
            fixture.Requests.Add((folder, name));
            return type.IsInstanceOfType(t) ? t : null;
        };
        TestAssets.Install();
    }

    /// <summary>How many users hold the asset at folder/name.</summary>
    public static int References(string folder, string name) => TestAssets.References(ResourceManager.GetAssetPath(folder, name));
}
