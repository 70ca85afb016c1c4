/*
 * Checks how TypeRegistry turns the type names found in templates into component types: by full
 * name, by short name, after explicit registration, and for an assembly loaded while the program
 * runs. The small Script classes in the Alpha and Beta namespaces exist to share short names. The
 * last test compiles its own module in memory through Compile, loads it and then uses it from a
 * template.
 */
using System.Reflection;
using System.Runtime.Loader;
using Engine;
using Engine.Hosting;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Engine.Tests.Templates.Alpha
{
    /// <summary>
    /// The field is called A here and B in the Beta namespace, so a template that sets B proves
    /// which type was picked.
    /// </summary>
    public sealed class Twin : Script { public int A; }
    /// <summary>
    /// Pair is the name that gets registered explicitly; Twin never is, so its ambiguity doesn't
    /// depend on which test runs first.
    /// </summary>
    public sealed class Pair : Script { public int A; }
}

namespace Engine.Tests.Templates.Beta
{
    public sealed class Twin : Script { public int B; }
    public sealed class Pair : Script { public int B; }
}

namespace Engine.Tests.Templates
{
    public class TypeRegistryTests
    {
        [Fact]
        public void Names_resolve_by_full_or_short_name_and_a_shared_short_name_needs_the_full_one()
        {
            using var host = new HeadlessHost();
            using var log = new LogCapture();
            Assert.Equal(typeof(LinkMarker), TypeRegistry.Resolve("LinkMarker"));
            Assert.Equal(typeof(LinkMarker), TypeRegistry.Resolve("Engine.Tests.Templates.LinkMarker"));
            Assert.Equal(typeof(RectTransform), TypeRegistry.Resolve("RectTransform"));
            Assert.Equal(typeof(Alpha.Twin), TypeRegistry.Resolve("Engine.Tests.Templates.Alpha.Twin"));
            // Two types answer to this short name, so the registry returns null and logs an error
            // instead of picking one.
            Assert.Null(TypeRegistry.Resolve("Twin"));
            Assert.Contains(log.Errors, e => e.Contains("'Twin' is ambiguous"));
            Assert.Null(TypeRegistry.Resolve("Mood")); // not a component
        }

        [Fact]
        public void Explicit_registration_decides_a_shared_short_name()
        {
            using var host = new HeadlessHost();
            // Without this call "Pair" would be as ambiguous as "Twin".
            TypeRegistry.Register<Beta.Pair>();
            var t = ObjectTemplate.Parse("""{ "name": "R", "components": [ { "type": "Pair", "fields": { "B": 3 } } ] }""");
            Assert.Equal(3, t.Root.GetComponent<Beta.Pair>()!.B);
            Assert.Throws<ArgumentException>(() => TypeRegistry.Register(typeof(Mood)));
        }

        [Fact]
        public void Types_of_an_assembly_loaded_from_bytes_after_start_up_are_found()
        {
            using var host = new HeadlessHost();
            // Assemblies in the default load context stay for the life of the process, so a fresh
            // name avoids a clash with an earlier run.
            string assemblyName = "GameModule" + Guid.NewGuid().ToString("N");
            byte[] image = Compile(assemblyName, """
                namespace Game.Module
                {
                    public sealed class Spawner : Engine.Script
                    {
                        public int Count;
                        public string Label = "none";
                    }
                }
                """);
            // Establishes that the type is unknown before the load; a registry that gathered its
            // types just once would fail further down.
            Assert.Null(TypeRegistry.Resolve("Game.Module.Spawner"));

            Assembly loaded = AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(image));

            var template = ObjectTemplate.Parse("""{ "name": "S", "components": [ { "type": "Spawner", "fields": { "Count": 4 } } ] }""");
            // The test has no compile-time knowledge of Spawner, so it fetches the component by
            // its base class and reads the fields by reflection.
            var spawner = template.Instantiate().GetComponent<Script>()!;
            Assert.Same(loaded, spawner.GetType().Assembly);
            Assert.Equal("Game.Module.Spawner", spawner.GetType().FullName);
            Assert.Equal(4, spawner.GetType().GetField("Count")!.GetValue(spawner));
            Assert.Equal("none", spawner.GetType().GetField("Label")!.GetValue(spawner));
            // Read by its short name, but written back with the full one.
            Assert.Contains("\"type\": \"Game.Module.Spawner\"", TemplateJson.Write(template.Root));
        }

        private static byte[] Compile(string assemblyName, string source)
        {
            // The runtime lists its platform assemblies as one string of paths; the engine's
            // assembly is appended so that Engine.Script can be found.
            var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
                .Split(Path.PathSeparator)
                .Select(p => MetadataReference.CreateFromFile(p))
                .Append(MetadataReference.CreateFromFile(typeof(Script).Assembly.Location));
            var compilation = CSharpCompilation.Create(assemblyName, new[] { CSharpSyntaxTree.ParseText(source) }, references,
                new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
            using var ms = new MemoryStream();
            var result = compilation.Emit(ms);
            // The compiler's messages become the failure text, as Emit reports errors in its
            // result rather than by throwing.
            Assert.True(result.Success, string.Join("\n", result.Diagnostics));
            return ms.ToArray();
        }
    }
}
