using FrameWork;

namespace Framework.Tests.UI;

/// <summary>Serves the fixture's window templates to the resource manager's loads.</summary>
internal static class TemplateSource
{
    public static void Serve(UiFixture fixture)
    {
        ResourceManager.References.Clear();
        ResourceManager.Source = (folder, name, type) =>
        {
            fixture.Requests.Add((folder, name));
            return fixture.Templates.TryGetValue(name, out var t) && type.IsInstanceOfType(t) ? t : null;
        };
    }

    public static int References(string folder, string name) =>
        ResourceManager.References.GetValueOrDefault(ResourceManager.GetAssetPath(folder, name));
}
