using Packer.Bundles;

namespace Packer;

internal static partial class CommandList
{
    /// <summary>
    /// bundles &lt;content folder&gt; &lt;output folder&gt; [--package NAME] [--version V] [--asset-root PREFIX]:
    /// scrambled bundles, version file and manifest in &lt;output&gt;/&lt;package&gt;/, and the built-in file list.
    /// </summary>
    private static void RegisterBundles() => Program.Register("bundles", BundleCommand.Run);
}
