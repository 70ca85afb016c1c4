/*
 * Turns JSON text into detached object trees, or sets the fields of an existing object from a JSON
 * object. The tree entry points create a reader for one read and go through Run, which parses the
 * text, walks it with ReadObject and ReadComponent, and only then resolves object references. The
 * walk and the resolution share two lists: the roots built so far and the references still waiting
 * for their targets. Wrong structure aborts the read and destroys the partial trees, while a bad
 * component value travels as a ValueException to the nearest field reader, which logs it and
 * carries on. ReadFieldsInto skips the walk and starts at PopulateFields, so it has no roots to
 * search.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds detached (prototype) object trees from the JSON format described in docs/template-format.md.
/// A file that is not JSON or whose structure is wrong throws <see cref="TemplateFormatException"/>;
/// a bad component or field value is logged as an error and skipped (the field keeps its default).
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Comments and trailing commas are accepted here, though strict JSON forbids both and the
    /// parser's defaults reject them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Used only to warn about unknown keys. A key that ReadObject learns to read must be added
    /// here too, or files using it get a warning that it was ignored.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale", "rect", "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" };
    /// <summary>
    /// Any one of these keys is enough to give the object a RectTransform; see IsRect. They also
    /// appear in TransformKeys, and the two lists have to stay in step.
    /// </summary>
    private static readonly string[] RectKeys = { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" };

    private readonly string _source;
    private readonly IAssetResolver _resolver;
    /// <summary>
    /// A root is added as soon as it is created, before its contents are read, so that DestroyBuilt
    /// can reach a half-read tree.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// References met during the walk, kept until the whole tree exists. They hold strings and
    /// setters rather than JSON elements.
    /// </summary>
    private readonly List<PendingReference> _pending = new();

    private TemplateReader(string source, IAssetResolver? resolver)
    {
        _source = string.IsNullOrEmpty(source) ? "template" : source;
        // The default is picked up once, at construction, so changing AssetResolvers.Default later
        // does not affect a read in progress.
        _resolver = resolver ?? AssetResolvers.Default;
    }

    /// <summary>
    /// Assign writes the found object into the field, array slot or list slot that asked for it. A
    /// null ComponentName leaves the choice of object or component to TargetType.
    /// </summary>
    private sealed record PendingReference(string Path, string? ComponentName, Type TargetType, string Location, Action<object?> Assign);

    /// <summary>
    /// Reports one unusable value. It carries no location; whoever catches it adds the source and
    /// path, and decides whether the value is skipped or the file is rejected.
    /// </summary>
    private sealed class ValueException(string message) : Exception(message);

    /// <summary>Reads one object tree (a template file).</summary>
    public static SceneObject ReadTemplate(string json, string source, IAssetResolver? resolver)
    {
        var reader = new TemplateReader(source, resolver);
        // One ReadObject call with a null parent adds exactly one root, since children are
        // attached to their parent instead. Index 0 is therefore present whenever Run returns.
        return reader.Run(json, root =>
        {
            if (root.ValueKind != JsonValueKind.Object) throw reader.Format("the top level must be an object");
            reader.ReadObject(root, null, "");
        })[0];
    }

    /// <summary>Reads the root trees of a scene file: <c>{ "roots": [ ... ] }</c>.</summary>
    public static List<SceneObject> ReadScene(string json, string source, IAssetResolver? resolver)
    {
        var reader = new TemplateReader(source, resolver);
        return reader.Run(json, top =>
        {
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
                throw reader.Format("a scene file must be an object with a \"roots\" array");
            // The roots go through one reader, so a reference in the first root may name an object
            // in the last. An empty array is valid and gives an empty list.
            foreach (var r in roots.EnumerateArray())
            {
                if (r.ValueKind != JsonValueKind.Object) throw reader.Format("every root must be an object");
                reader.ReadObject(r, null, "");
            }
        });
    }

    /// <summary>
    /// Runs the read callback over the parsed text and returns the finished roots, which then
    /// belong to the caller. A null text throws before anything is built.
    /// </summary>
    private List<SceneObject> Run(string json, Action<JsonElement> read)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Elements are valid only until the document is disposed at the end of this block, so
            // whatever outlives the read must be copied out of them first.
            using var doc = JsonDocument.Parse(json, Options);
            // Objects created inside this scope are prototypes. The scope covers just the walk,
            // because resolving references creates no objects.
            using (SceneObject.BuildDetached())
            {
                read(doc.RootElement);
            }
            // Has to follow the walk: a component may refer to a child or a later root that did
            // not exist when its field was read.
            ResolveReferences();
            return _roots;
        }
        catch (JsonException e)
        {
            DestroyBuilt();
            throw new TemplateFormatException($"{_source}: not valid JSON: {e.Message}", e);
        }
        catch
        {
            // Catches format errors and unexpected exceptions alike. The partial trees are
            // destroyed because the caller never receives them, and the exception passes on
            // unchanged.
            DestroyBuilt();
            throw;
        }
    }

    private void DestroyBuilt()
    {
        foreach (var r in _roots) EngineObject.DestroyImmediate(r);
        _roots.Clear();
    }

    private TemplateFormatException Format(string message) => new($"{_source}: {message}");

    // ---- objects ----

    private void ReadObject(JsonElement e, Transform? parent, string parentPath)
    {
        string name = "New Object";
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw Format($"object under '{parentPath}': \"name\" must be a string");
            name = n.GetString()!;
        }
        // Used in messages and handed down to the children: a child "Arm" under "Body" is reported
        // as "Body/Arm".
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        WarnUnknownKeys(e, ObjectKeys, path);

        // The transform is inspected before the object exists because its kind is chosen in the
        // SceneObject constructor; its values are applied further down.
        bool hasTransform = e.TryGetProperty("transform", out var tr);
        if (hasTransform && tr.ValueKind != JsonValueKind.Object) throw Format($"{path}: \"transform\" must be an object");
        bool rect = hasTransform && IsRect(tr, path);

        var so = new SceneObject(name, rect);
        // Linking the object at once, as a root or under its parent, keeps it reachable for
        // cleanup if a later key throws.
        if (parent == null) _roots.Add(so);
        else so.Transform.SetParentRaw(parent);

        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Format($"{path}: \"active\" must be true or false");
            so.SetActive(active.GetBoolean());
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            if (!layer.TryGetInt32(out int l) || l is < 0 or > 31) throw Format($"{path}: \"layer\" must be a whole number 0..31");
            so.Layer = l;
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw Format($"{path}: \"tag\" must be a string");
            so.Tag = tag.GetString()!;
        }
        if (hasTransform) ReadTransform(tr, so.Transform, path);

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Format($"{path}: \"components\" must be an array");
            foreach (var c in comps.EnumerateArray()) ReadComponent(c, so, path);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Format($"{path}: \"children\" must be an array");
            foreach (var child in children.EnumerateArray())
            {
                if (child.ValueKind != JsonValueKind.Object) throw Format($"{path}: every child must be an object");
                // Recursion is bounded by the parser, whose default limit is 64 nested levels.
                // Each generation uses two of them, the object and its "children" array, so a
                // chain can hold at most about 32 objects.
                ReadObject(child, so.Transform, path);
            }
        }
    }

    /// <summary>
    /// Decides between a plain and a rect transform. "rect": true settles it, while false or a
    /// missing key falls through to the rect-only keys, so { "rect": false, "pivot": [0, 0] } still
    /// gives a RectTransform.
    /// </summary>
    private bool IsRect(JsonElement tr, string path)
    {
        if (tr.TryGetProperty("rect", out var r))
        {
            if (r.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Format($"{path}: \"rect\" must be true or false");
            if (r.GetBoolean()) return true;
        }
        return RectKeys.Any(k => tr.TryGetProperty(k, out _));
    }

    /// <summary>
    /// Applies the keys that are present and leaves the rest at the transform's defaults. Unlike a
    /// component field, a bad value here rejects the whole file, because the ValueException is
    /// turned into a format error.
    /// </summary>
    private void ReadTransform(JsonElement tr, Transform t, string path)
    {
        WarnUnknownKeys(tr, TransformKeys, path + " transform");
        try
        {
            // The casts rely on ReadScalar returning null only for strings; for a vector it
            // returns a value or throws.
            if (tr.TryGetProperty("position", out var p)) t.StoredLocalPosition = (Vector3)ReadScalar(p, typeof(Vector3), "position")!;
            // Rotation is written as three Euler angles, whereas a Quaternion field of a component
            // takes four numbers.
            if (tr.TryGetProperty("rotation", out var r)) t.LocalEulerAngles = (Vector3)ReadScalar(r, typeof(Vector3), "rotation")!;
            if (tr.TryGetProperty("scale", out var s)) t.LocalScale = (Vector3)ReadScalar(s, typeof(Vector3), "scale")!;
            // Nothing is lost by returning here: had any of the keys below been present, IsRect
            // would have asked for a RectTransform.
            if (t is not RectTransform rt) return;
            if (tr.TryGetProperty("anchorMin", out var v)) rt.AnchorMin = (Vector2)ReadScalar(v, typeof(Vector2), "anchorMin")!;
            if (tr.TryGetProperty("anchorMax", out v)) rt.AnchorMax = (Vector2)ReadScalar(v, typeof(Vector2), "anchorMax")!;
            if (tr.TryGetProperty("pivot", out v)) rt.Pivot = (Vector2)ReadScalar(v, typeof(Vector2), "pivot")!;
            if (tr.TryGetProperty("sizeDelta", out v)) rt.SizeDelta = (Vector2)ReadScalar(v, typeof(Vector2), "sizeDelta")!;
            if (tr.TryGetProperty("anchoredPosition", out v)) rt.AnchoredPosition = (Vector2)ReadScalar(v, typeof(Vector2), "anchoredPosition")!;
        }
        catch (ValueException ve)
        {
            throw Format($"{path} transform: {ve.Message}");
        }
    }

    private void WarnUnknownKeys(JsonElement e, string[] known, string where)
    {
        // Names are compared exactly, so "Name" is reported as unknown and has no effect.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) Log.Warning($"{_source}: {where}: unknown key \"{p.Name}\" ignored");
    }

    // ---- components ----

    private void ReadComponent(JsonElement c, SceneObject so, string path)
    {
        // A component without a usable "type" is a structural error and aborts the file, while a
        // well-formed entry with an unknown type costs only that component.
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Format($"{path}: every component must be an object with a \"type\" string");
        string typeName = typeEl.GetString()!;
        Type? type = TypeRegistry.Resolve(typeName);
        if (type == null)
        {
            Log.Error($"{_source}: {path}: unknown component type '{typeName}'; component skipped");
            return;
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            Log.Error($"{_source}: {path}: a transform is given by the \"transform\" key, not as a component; skipped");
            return;
        }
        foreach (var p in c.EnumerateObject())
            if (p.Name is not ("type" or "enabled" or "fields")) Log.Warning($"{_source}: {path} {typeName}: unknown key \"{p.Name}\" ignored");

        Component comp;
        try
        {
            // Whatever the failure, only this component is dropped; the object, its other
            // components and its children are still read.
            comp = so.AddComponent(type);
        }
        catch (Exception ex)
        {
            Log.Error($"{_source}: {path}: cannot add component {typeName}: {ex.Message}");
            return;
        }
        if (c.TryGetProperty("enabled", out var en))
        {
            // A bad "enabled" is logged without returning, so the component keeps its initial
            // state and its fields are still read.
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Log.Error($"{_source}: {path} {typeName}: \"enabled\" must be true or false");
            else if (comp is Behaviour b) b.SetEnabledSilently(en.GetBoolean());
            else Log.Warning($"{_source}: {path} {typeName}: \"enabled\" ignored, the component cannot be disabled");
        }
        if (!c.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{_source}: {path} {typeName}: \"fields\" must be an object");
            return;
        }
        foreach (var f in fields.EnumerateObject()) ReadField(comp, f, $"{path} {typeName}.{f.Name}");
    }

    private void ReadField(Component comp, JsonProperty f, string location)
    {
        var field = TemplateFields.Find(comp.GetType(), f.Name);
        if (field == null)
        {
            // Tells two failures apart: a field that exists with a type the format cannot express
            // is an error, while a name matching nothing is only a warning.
            var unsupported = TemplateFields.FindUnsupported(comp.GetType(), f.Name);
            if (unsupported != null) Log.Error($"{_source}: {location}: fields of type {unsupported.FieldType.Name} cannot be set from a template");
            else Log.Warning($"{_source}: {location}: no such field; ignored");
            return;
        }
        try
        {
            // The current value is passed so that a struct record can keep what the text leaves
            // out. The setter is used later, and only if the value turns out to be a reference.
            object? value = ReadValue(f.Value, field.FieldType, location, v => field.SetValue(comp, v), field.GetValue(comp));
            // Reached only when the whole value was read. For an int[] field, [1, "x", 3] throws
            // at the second item, so the field keeps its old array rather than a partial one. A
            // reference writes null here and gets its target in ResolveReferences.
            field.SetValue(comp, value);
        }
        catch (ValueException ve)
        {
            Log.Error($"{_source}: {location}: {ve.Message}; the field keeps its default");
        }
    }

    // ---- values ----

    /// <summary>
    /// Reads a value of <paramref name="type"/>. A reference to an object of the tree reads as null
    /// and is set later through <paramref name="assignLater"/>, once the whole tree exists.
    /// </summary>
    private object? ReadValue(JsonElement v, Type type, string location, Action<object?> assignLater, object? current = null)
    {
        var element = TemplateFields.ElementType(type);
        if (element == null) return ReadScalarOrReference(v, type, location, assignLater, current);
        // A null stands for the collection itself being null, which differs from an empty array in
        // the text.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw new ValueException($"expected an array of {element.Name}");
        int count = v.GetArrayLength();
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, count);
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Each pass needs its own copy for the deferred setter to capture; capturing i
                // would make the setters see its final value.
                int index = i++;
                object? x = ReadScalarOrReference(item, element, $"{location}[{index}]", r => array.SetValue(r, index));
                // A null leaves the slot at its default. For a reference, the deferred setter
                // fills the slot once the tree exists.
                if (x != null) array.SetValue(x, index);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        int j = 0;
        foreach (var item in v.EnumerateArray())
        {
            int index = j++;
            object? x = ReadScalarOrReference(item, element, $"{location}[{index}]", r => list[index] = r);
            // An item is added even when nothing was read, so positions match the text and the
            // deferred list[index] = r finds its slot. Value types get a default instance because
            // a null cannot be added to a list of them.
            list.Add(x ?? (element.IsValueType ? Activator.CreateInstance(element) : null));
        }
        return list;
    }

    private object? ReadScalarOrReference(JsonElement v, Type type, string location, Action<object?> assignLater, object? current = null)
    {
        // Picks the reader by type: records first, then types that are not engine objects, and
        // what remains is a reference. Null clears a reference.
        if (Cloner.IsRecord(type)) return ReadRecord(v, type, location, current);
        if (!typeof(EngineObject).IsAssignableFrom(type)) return ReadScalar(v, type, location);
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new ValueException("expected null, {\"ref\": path} or {\"asset\": id}");
        // Assets are looked up at once, since they do not depend on the tree. When both keys are
        // given, "asset" wins and "ref" is not looked at.
        if (v.TryGetProperty("asset", out var idEl))
        {
            if (idEl.ValueKind != JsonValueKind.String) throw new ValueException("\"asset\" must be a string");
            return ResolveAsset(idEl.GetString()!, type);
        }
        if (v.TryGetProperty("ref", out var pathEl))
        {
            if (pathEl.ValueKind != JsonValueKind.String) throw new ValueException("\"ref\" must be a string");
            string? componentName = null;
            if (v.TryGetProperty("component", out var cn))
            {
                if (cn.ValueKind != JsonValueKind.String) throw new ValueException("\"component\" must be a string");
                componentName = cn.GetString();
            }
            // Refused before queuing, because a path leads to an object or component of the tree
            // and could never yield an asset.
            if (typeof(Asset).IsAssignableFrom(type)) throw new ValueException($"a {type.Name} is an asset: use {{\"asset\": id}}");
            _pending.Add(new PendingReference(pathEl.GetString()!, componentName, type, location, assignLater));
            return null;
        }
        throw new ValueException("expected null, {\"ref\": path} or {\"asset\": id}");
    }

    /// <summary>
    /// A record from an object of its fields by name; fields not named keep the record's defaults. A value
    /// record starts from the value it replaces (a boxed copy), since a struct has no defaults of its own
    /// beyond zero: a component that sets up its struct in its constructor keeps what the text leaves out.
    /// </summary>
    private object? ReadRecord(JsonElement v, Type type, string location, object? current = null)
    {
        // An explicit null does not keep the current struct: it gives a new instance, while a
        // class record becomes null.
        if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (v.ValueKind != JsonValueKind.Object) throw new ValueException($"expected an object of {type.Name} fields");
        // With a current struct of A = 1, B = 2, the text { "B": 5 } gives A = 1, B = 5. The
        // changes land in the box, so the caller must write the returned object back to the field.
        // A class record starts from a new instance, and its constructor may be non-public.
        object record = type.IsValueType && current != null && current.GetType() == type
            ? current
            : Activator.CreateInstance(type, nonPublic: true)!;
        PopulateFields(record, TemplateFields.OfRecord(type), v, location);
        return record;
    }

    /// <summary>
    /// Errors are caught per field, so one bad value inside a nested record, or inside a record in
    /// an array, costs only that inner field and the rest of the record survives.
    /// </summary>
    private void PopulateFields(object target, (string Key, System.Reflection.FieldInfo Field)[] fields, JsonElement v, string location)
    {
        foreach (var p in v.EnumerateObject())
        {
            System.Reflection.FieldInfo? field = null;
            foreach (var (key, f) in fields)
                if (key == p.Name) field = f;
            string where = $"{location}.{p.Name}";
            if (field == null)
            {
                Log.Warning($"{_source}: {where}: no such field; ignored");
                continue;
            }
            try
            {
                var f = field;
                object? value = ReadValue(p.Value, f.FieldType, where, x =>
                {
                    // By the time references are resolved, a struct has already been copied into
                    // its owner, so writing to this box would change nothing the owner sees. A
                    // class record is shared by reference, so the late write reaches it.
                    if (target.GetType().IsValueType) Log.Error($"{_source}: {where}: a reference inside a value record cannot be resolved; it stays empty");
                    else f.SetValue(target, x);
                }, f.FieldType.IsValueType ? f.GetValue(target) : null);
                field.SetValue(target, value);
            }
            catch (ValueException ve)
            {
                Log.Error($"{_source}: {where}: {ve.Message}; the field keeps its default");
            }
        }
    }

    /// <summary>
    /// Sets fields of any object (a record, or an object of another system's own format) from a JSON
    /// object by name, with the values a template field takes; references to objects cannot be
    /// resolved here and stay empty with an error line.
    /// </summary>
    public static void ReadFieldsInto(object target, (string Key, System.Reflection.FieldInfo Field)[] fields, JsonElement v, string source, string location)
    {
        // With a null resolver, asset ids go to AssetResolvers.Default.
        var reader = new TemplateReader(source, null);
        if (v.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{reader._source}: {location}: expected an object of fields");
            return;
        }
        reader.PopulateFields(target, fields, v, location);
        // This reader has no roots, so each queued reference fails its path lookup here and
        // becomes an error line.
        reader.ResolveReferences();
    }

    private Asset ResolveAsset(string id, Type type)
    {
        // A field typed EngineObject can hold an asset as well as an object or component, so it is
        // let through and the lookup asks for any Asset.
        if (!typeof(Asset).IsAssignableFrom(type) && type != typeof(EngineObject))
            throw new ValueException($"a {type.Name} is not an asset: use {{\"ref\": path}}");
        Type wanted = typeof(Asset).IsAssignableFrom(type) ? type : typeof(Asset);
        Asset? asset = _resolver.Resolve(id, wanted);
        if (asset == null) throw new ValueException($"asset '{id}' ({wanted.Name}) not found");
        // The resolver is an interface and may return another kind of asset; storing that in the
        // field would make the reflection setter throw.
        if (!type.IsInstanceOfType(asset)) throw new ValueException($"asset '{id}' is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }

    private void ResolveReferences()
    {
        foreach (var p in _pending)
        {
            try
            {
                p.Assign(ResolveReference(p));
            }
            catch (ValueException ve)
            {
                // A failed lookup leaves the null stored during the walk, and the remaining
                // references are still tried.
                Log.Error($"{_source}: {p.Location}: {ve.Message}; the reference stays empty");
            }
        }
        _pending.Clear();
    }

    private EngineObject ResolveReference(PendingReference p)
    {
        SceneObject target = FindByPath(_roots, p.Path) ?? throw new ValueException($"no object at path '{p.Path}'");
        // Without a component name, a field typed SceneObject or one of its base types receives
        // the object itself. Other types go on to the component lookup.
        if (p.ComponentName == null && p.TargetType.IsAssignableFrom(typeof(SceneObject))) return target;
        // The field's own type selects the component unless the reference names one, which lets a
        // field of a general type point at a particular component.
        Type componentType = p.TargetType;
        if (p.ComponentName != null)
            componentType = TypeRegistry.Resolve(p.ComponentName) ?? throw new ValueException($"unknown component type '{p.ComponentName}'");
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ValueException($"'{p.Path}' is an object, not a {p.TargetType.Name}");
        Component? found = target.GetComponent(componentType);
        if (found == null) throw new ValueException($"'{p.Path}' has no {componentType.Name}");
        // Needed when a component was named: it may exist on the target and still not fit the
        // field's type.
        if (!p.TargetType.IsInstanceOfType(found)) throw new ValueException($"{componentType.Name} at '{p.Path}' is not a {p.TargetType.Name}");
        return found;
    }

    /// <summary>The object at a slash path whose first name is that of one of <paramref name="roots"/>.</summary>
    internal static SceneObject? FindByPath(IReadOnlyList<SceneObject> roots, string path)
    {
        // "Ship/Hull/Gun" splits into the root name "Ship" and the remainder "Hull/Gun", which is
        // searched below that root. A path without a slash names the root itself.
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (!root.IsAlive || root.Name != rootName) continue;
            if (slash < 0) return root;
            // The first living root with the name decides the result. If the rest of the path is
            // missing there, null is returned without trying a later root of the same name.
            return root.Transform.Find(path[(slash + 1)..])?.SceneObject;
        }
        return null;
    }

    // ---- scalars ----

    private static object? ReadScalar(JsonElement v, Type t, string location)
    {
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw new ValueException("expected a string");
            return v.GetString();
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ValueException("expected true or false");
            return v.GetBoolean();
        }
        if (t.IsEnum) return ReadEnum(v, t);
        if (t == typeof(char))
        {
            // Length counts UTF-16 units, so a character that needs a surrogate pair is refused.
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length != 1) throw new ValueException("expected a one-character string");
            return v.GetString()![0];
        }
        if (t == typeof(float)) return (float)ReadReal(v);
        if (t == typeof(double)) return ReadReal(v);
        // Bool, char, float and double are primitives too and must be handled above; the ones that
        // reach this line are read as whole numbers.
        if (t.IsPrimitive) return ReadInteger(v, t);
        if (t == typeof(Vector2)) { var a = Floats(v, 2, 2); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) { var a = Floats(v, 3, 3); return new Vector3(a[0], a[1], a[2]); }
        if (t == typeof(Vector4)) { var a = Floats(v, 4, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (t == typeof(Quaternion)) { var a = Floats(v, 4, 4); return new Quaternion(a[0], a[1], a[2], a[3]); }
        // Three numbers give an opaque colour: [1, 0, 0] reads as red with alpha 1.
        if (t == typeof(Color)) { var a = Floats(v, 3, 4); return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f); }
        if (t == typeof(Rect)) { var a = Floats(v, 4, 4); return new Rect(a[0], a[1], a[2], a[3]); }
        throw new ValueException($"values of type {t.Name} are not supported at {location}");
    }

    private static object ReadEnum(JsonElement v, Type t)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            // Enum.TryParse also accepts numeric text, so strings starting with a digit or a minus
            // sign are turned away first: "3" is refused, though the number 3 is allowed below.
            // Names are case-sensitive, and a comma-separated list of names is combined.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, ignoreCase: false, out var parsed)) return parsed!;
            throw new ValueException($"'{s}' is not a value of {t.Name}");
        }
        if (v.ValueKind == JsonValueKind.Number)
        {
            var underlying = Enum.GetUnderlyingType(t);
            // The number must fit the enum's underlying type but need not match a declared member,
            // because Enum.ToObject does not check that.
            return Enum.ToObject(t, ReadInteger(v, underlying));
        }
        throw new ValueException($"expected a name of {t.Name}");
    }

    private static double ReadReal(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        if (v.ValueKind == JsonValueKind.String)
        {
            // JSON has no literals for these values, so exactly these three strings stand in for
            // them. Any other string, even "1.5", is refused.
            switch (v.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw new ValueException("expected a number");
    }

    private static object ReadInteger(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new ValueException($"expected a whole number ({t.Name})");
        try
        {
            // Unsigned types are read through ulong because the upper half of its range does not
            // fit a long. A negative number already fails in TryGetUInt64.
            if (t == typeof(ulong) || t == typeof(uint) || t == typeof(ushort) || t == typeof(byte))
            {
                if (!v.TryGetUInt64(out ulong u)) throw new ValueException($"{v.GetRawText()} is not a {t.Name}");
                return Convert.ChangeType(u, t, System.Globalization.CultureInfo.InvariantCulture);
            }
            if (!v.TryGetInt64(out long l)) throw new ValueException($"{v.GetRawText()} is not a {t.Name}");
            // ChangeType checks the range: 70000 for a short overflows and is reported as out of
            // range, while 1.5 has already failed in TryGetInt64.
            return Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ValueException($"{v.GetRawText()} is out of range for {t.Name}");
        }
    }

    /// <summary>
    /// Both bounds are inclusive, and the result has as many items as the text, which is how the
    /// Color case tells whether alpha was given. Items go through ReadReal, so "NaN" and the
    /// infinities are accepted.
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw new ValueException(min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var x in v.EnumerateArray()) result[i++] = (float)ReadReal(x);
        return result;
    }
}
