/*
 * Prepares the code files for distribution. Run checks the argument count and turns file errors
 * into exit code 1; Write does the work and can be called directly. It copies the modules first,
 * then joins the metadata images into one blob, recording where each begins, and finally writes
 * the packed blob and its index.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Packer.Code;

/// <summary>
/// code &lt;modules folder&gt; &lt;output HotFix folder&gt; [metadata image paths...]:
/// copies the four game modules as "&lt;name&gt;.dll.bytes", packs the metadata images into
/// "BaseAotDlls.dll.bytes" (chunk stream) and lists them in "AotElements.json".
/// </summary>
public static class CodeCommand
{
    public static readonly string[] Modules = { "Proto", "Config", "Battle", "Game" };

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Packer code <modules folder> <output HotFix folder> [metadata image .dll ...]");
            return 2;
        }
        try
        {
            Write(args[0], args[1], args[2..]);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("code packing failed: " + e.Message);
            return 1;
        }
    }

    public static void Write(string modulesFolder, string outputFolder, IReadOnlyList<string> metadataImages)
    {
        Directory.CreateDirectory(outputFolder);
        foreach (var module in Modules)
        {
            string source = Path.Combine(modulesFolder, module + ".dll");
            // FileNotFoundException is an IOException, so Run reports it. Modules copied before
            // the missing one stay in the output folder.
            if (!File.Exists(source)) throw new FileNotFoundException("game module missing: " + source);
            File.Copy(source, Path.Combine(outputFolder, module + ".dll.bytes"), overwrite: true);
        }

        using var blob = new MemoryStream();
        var elements = new JsonArray();
        foreach (var image in metadataImages)
        {
            byte[] bytes = File.ReadAllBytes(image);
            // The offset is the blob length before this image is appended, so images of 100 and 50
            // bytes get offsets 0 and 100. Offsets and sizes refer to the unpacked blob, not to
            // the compressed file.
            elements.Add(new JsonObject
            {
                ["dllName"] = Path.GetFileNameWithoutExtension(image),
                ["offset"] = (int)blob.Length,
                ["size"] = bytes.Length,
            });
            blob.Write(bytes);
        }
        File.WriteAllBytes(Path.Combine(outputFolder, "BaseAotDlls.dll.bytes"), Lz4ChunkWriter.Pack(blob.ToArray()));
        var root = new JsonObject { ["aotElement"] = elements };
        File.WriteAllText(Path.Combine(outputFolder, "AotElements.json"), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
