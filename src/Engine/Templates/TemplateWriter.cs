/*
 * Turns scene objects into indented JSON text by walking them depth first. The two static entry
 * points go through Write, which owns the stream and creates one instance per call. From there
 * WriteObject emits an object's own settings, its transform and its components, then recurses into
 * its children. Component fields pass through WriteValue, which unfolds collections, and
 * WriteScalar, which picks the JSON form by run-time type and sends engine objects to
 * WriteReference. All methods append to one forward-only writer, so each must leave its braces and
 * brackets balanced.
 */
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes object trees (live or prototype) in the JSON format that <see cref="TemplateReader"/> reads.
/// References to objects outside the written trees cannot be expressed: they are written as null
/// with a warning.
/// </summary>
internal sealed class TemplateWriter
{
    private static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The scope for references: WriteReference keeps a link only if its target sits under one of
    /// these roots and can be found from them by path.
    /// </summary>
    private readonly IReadOnlyList<SceneObject> _roots;
    private readonly Utf8JsonWriter _w;

    private TemplateWriter(IReadOnlyList<SceneObject> roots, Utf8JsonWriter w)
    {
        _roots = roots;
        _w = w;
    }

    /// <summary>
    /// Yields the bare object and writes the root unconditionally, whereas WriteScene wraps its
    /// objects in a "roots" array and skips roots that are not alive.
    /// </summary>
    public static string WriteTemplate(SceneObject root) => Write(new[] { root }, (tw, w) => tw.WriteObject(root));

    public static string WriteScene(IReadOnlyList<SceneObject> roots) => Write(roots, (tw, w) =>
    {
        w.WriteStartObject();
        w.WriteStartArray("roots");
        foreach (var r in roots)
            if (r.IsAlive) tw.WriteObject(r);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    private static string Write(IReadOnlyList<SceneObject> roots, Action<TemplateWriter, Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read: disposing the writer flushes its
        // buffer, and without that the returned text would be cut short.
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            body(new TemplateWriter(roots, w), w);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteObject(SceneObject so)
    {
        _w.WriteStartObject();
        _w.WriteString("name", so.Name);
        // From here on, values equal to the default tested are left out, so a missing key stands
        // for active, layer 0 or "Untagged". Changing a default here changes what existing text
        // means.
        if (!so.ActiveSelf) _w.WriteBoolean("active", false);
        if (so.Layer != 0) _w.WriteNumber("layer", so.Layer);
        if (so.Tag != "Untagged") _w.WriteString("tag", so.Tag);
        WriteTransform(so.Transform);

        // The transform is in the component list too, but has already been written under its own
        // key.
        var components = so.AllComponents.Where(c => c is not Transform && c.IsAlive).ToArray();
        if (components.Length > 0)
        {
            _w.WriteStartArray("components");
            foreach (var c in components) WriteComponent(c);
            _w.WriteEndArray();
        }
        // Inactive children are kept and carry "active": false; only those no longer alive are
        // dropped.
        var children = so.Transform.Children.Where(c => c.SceneObject.IsAlive).ToArray();
        if (children.Length > 0)
        {
            _w.WriteStartArray("children");
            foreach (var child in children) WriteObject(child.SceneObject);
            _w.WriteEndArray();
        }
        _w.WriteEndObject();
    }

    private void WriteTransform(Transform t)
    {
        bool rect = t is RectTransform;
        bool moved = t.StoredLocalPosition != Vector3.Zero, rotated = t.LocalRotation != Quaternion.Identity, scaled = t.LocalScale != Vector3.One;
        // A plain transform at its defaults produces no key at all. A RectTransform gets past this
        // test even then, because its five layout values are always written.
        if (!rect && !moved && !rotated && !scaled) return;
        _w.WriteStartObject("transform");
        if (moved) WriteVector("position", t.StoredLocalPosition);
        if (rotated) WriteVector("rotation", RoundDegrees(t.LocalEulerAngles));
        if (scaled) WriteVector("scale", t.LocalScale);
        if (t is RectTransform rt)
        {
            WriteVector("anchorMin", rt.AnchorMin);
            WriteVector("anchorMax", rt.AnchorMax);
            WriteVector("pivot", rt.Pivot);
            WriteVector("sizeDelta", rt.SizeDelta);
            WriteVector("anchoredPosition", rt.AnchoredPosition);
        }
        _w.WriteEndObject();
    }

    /// <summary>Degrees to 1e-4, so that a rotation read from the file writes back the same.</summary>
    private static Vector3 RoundDegrees(Vector3 e)
    {
        // Adding 0f turns negative zero into plain zero: -0.00001 rounds to -0, which would
        // otherwise print as "-0". Likewise 89.99999 becomes 90.
        static float R(float x) => MathF.Round(x, 4) + 0f;
        return new Vector3(R(e.X), R(e.Y), R(e.Z));
    }

    private void WriteVector(string key, Vector3 v)
    {
        _w.WritePropertyName(key);
        WriteFloats(v.X, v.Y, v.Z);
    }

    private void WriteVector(string key, Vector2 v)
    {
        _w.WritePropertyName(key);
        WriteFloats(v.X, v.Y);
    }

    private void WriteComponent(Component c)
    {
        Type type = c.GetType();
        _w.WriteStartObject();
        _w.WriteString("type", TypeRegistry.NameOf(type));
        if (c is Behaviour { Enabled: false }) _w.WriteBoolean("enabled", false);
        var fields = TemplateFields.Of(type);
        if (fields.Length > 0)
        {
            _w.WriteStartObject("fields");
            foreach (var (key, f) in fields)
            {
                _w.WritePropertyName(key);
                // The declared type goes along with the value because WriteReference needs it to
                // decide whether a component must be named. The location string serves only the
                // warnings.
                WriteValue(f.GetValue(c), f.FieldType, $"{c.Transform.GetPath()} {type.Name}.{key}");
            }
            _w.WriteEndObject();
        }
        _w.WriteEndObject();
    }

    private void WriteValue(object? value, Type declared, string location)
    {
        // A null collection is written as null and an empty one as [], so the two stay distinct.
        // Items go straight to WriteScalar with the element type as their declared type.
        var element = TemplateFields.ElementType(declared);
        if (element == null || value == null)
        {
            WriteScalar(value, declared, location);
            return;
        }
        _w.WriteStartArray();
        int i = 0;
        foreach (var item in (System.Collections.IEnumerable)value) WriteScalar(item, element, $"{location}[{i++}]");
        _w.WriteEndArray();
    }

    private void WriteScalar(object? value, Type declared, string location)
    {
        switch (value)
        {
            case null: _w.WriteNullValue(); break;
            case string s: _w.WriteStringValue(s); break;
            case bool b: _w.WriteBooleanValue(b); break;
            case char ch: _w.WriteStringValue(ch.ToString()); break;
            case Enum e: WriteEnum(e); break;
            case float f: WriteReal(f); break;
            case double d: WriteReal(d); break;
            case byte or sbyte or short or ushort or int or long:
                _w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            // Unsigned values have their own branch because a ulong above long.MaxValue would
            // overflow in ToInt64.
            case uint or ulong:
                _w.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v: WriteFloats(v.X, v.Y); break;
            case Vector3 v: WriteFloats(v.X, v.Y, v.Z); break;
            case Vector4 v: WriteFloats(v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteFloats(q.X, q.Y, q.Z, q.W); break;
            case Color c: WriteFloats(c.R, c.G, c.B, c.A); break;
            case Rect r: WriteFloats(r.X, r.Y, r.Width, r.Height); break;
            case EngineObject o: WriteReference(o, declared, location); break;
            // Records are written inline, and their fields go back through WriteValue, so they may
            // hold collections, references or further records. The location grows with each level,
            // as in "stats.items[2].key".
            case not null when Cloner.IsRecord(value.GetType()):
                _w.WriteStartObject();
                foreach (var (key, f) in TemplateFields.OfRecord(value.GetType()))
                {
                    _w.WritePropertyName(key);
                    WriteValue(f.GetValue(value), f.FieldType, $"{location}.{key}");
                }
                _w.WriteEndObject();
                break;
            default:
                Log.Warning($"template writer: {location}: cannot write a {value.GetType().Name}; written as null");
                _w.WriteNullValue();
                break;
        }
    }

    private void WriteEnum(Enum e)
    {
        string name = e.ToString();
        // ToString gives digits, such as "7" or "-1", when no name fits. An enum member's name
        // cannot start with a digit or a minus sign, so the first character settles it. Combined
        // flags come out as "A, B" and are written as a string.
        if (name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-'))
        {
            // A value without a name is kept as its number.
            if (Enum.GetUnderlyingType(e.GetType()) == typeof(ulong)) _w.WriteNumberValue(Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture));
            else _w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        }
        else _w.WriteStringValue(name);
    }

    private void WriteReal(double d)
    {
        // JSON has no literal for these three values and WriteNumberValue throws on them, so they
        // are written as strings.
        if (double.IsNaN(d)) _w.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(d)) _w.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(d)) _w.WriteStringValue("-Infinity");
        else _w.WriteNumberValue(d);
    }

    private void WriteReal(float f)
    {
        // Finite floats stay floats to keep their short form: 0.1f is written as 0.1, but widened
        // to double it would be 0.10000000149011612.
        if (float.IsFinite(f)) _w.WriteNumberValue(f);
        else WriteReal((double)f);
    }

    /// <summary>Vectors, colours and rectangles on one line: [x, y, z].</summary>
    private void WriteFloats(params float[] values)
    {
        // Built by hand because the indented writer would put each number on its own line.
        var sb = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            float f = values[i];
            sb.Append(float.IsNaN(f) ? "\"NaN\"" : float.IsPositiveInfinity(f) ? "\"Infinity\"" : float.IsNegativeInfinity(f) ? "\"-Infinity\""
                : f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        sb.Append(']');
        // Validation is skipped, so the loop above must produce valid JSON itself. The invariant
        // culture matters here: a decimal comma would split one number into two.
        _w.WriteRawValue(sb.ToString(), skipInputValidation: true);
    }

    private void WriteReference(EngineObject o, Type declared, string location)
    {
        // A reference to an object that is no longer alive becomes null without a warning, unlike
        // the other cases that lose a reference.
        if (!o.IsAlive)
        {
            _w.WriteNullValue();
            return;
        }
        if (o is Asset asset)
        {
            if (string.IsNullOrEmpty(asset.AssetId))
            {
                Log.Warning($"template writer: {location}: asset {asset.Name} has no asset id; written as null");
                _w.WriteNullValue();
                return;
            }
            _w.WriteStartObject();
            _w.WriteString("asset", asset.AssetId);
            _w.WriteEndObject();
            return;
        }
        // Assets have returned by now, so whatever is not a component must be a SceneObject, or
        // the cast throws.
        SceneObject target = o is Component c ? c.SceneObject : (SceneObject)o;
        string path = target.Transform.GetPath();
        // The lookup must lead back to the very same object. If two siblings are both called
        // "Lamp", they share a path, and the one the lookup does not return is written as null.
        if (!_roots.Contains(target.Transform.Root.SceneObject) || TemplateReader.FindByPath(_roots, path) != target)
        {
            Log.Warning($"template writer: {location}: '{path}' is outside the written objects or its path is ambiguous; written as null");
            _w.WriteNullValue();
            return;
        }
        _w.WriteStartObject();
        _w.WriteString("ref", path);
        // The component is named when the field could also hold a SceneObject, or when looking up
        // the declared type on the target finds a different component. For example, a field of a
        // base type that points to the second of two derived components needs the name. An exact
        // type match omits it.
        if (o is Component comp && (declared.IsAssignableFrom(typeof(SceneObject)) || comp.GetType() != declared && target.GetComponent(declared) != comp))
            _w.WriteString("component", TypeRegistry.NameOf(comp.GetType()));
        _w.WriteEndObject();
        // A type name cannot tell two components of the same type apart. The reference has already
        // been written and stays; only the warning is added.
        if (o is Component first && target.GetComponent(first.GetType()) != first)
            Log.Warning($"template writer: {location}: refers to a second {first.GetType().Name} of '{path}'; it reads back as the first");
    }
}
