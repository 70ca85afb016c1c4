/*
 * Supplies the script and enum types that template tests name in their JSON. FieldKinds gathers
 * fields of many types on one component, and LinkMarker is a small target for references between
 * objects. Renaming a field here breaks the JSON that mentions it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Templates;

public enum Mood { Calm, Angry, Sleepy }

/// <summary>
/// The values are powers of two, so they can be combined: Fly with Dig is 5.
/// </summary>
[Flags]
public enum Abilities { None = 0, Fly = 1, Swim = 2, Dig = 4 }

/// <summary>A component with a field of every kind the format supports.</summary>
public sealed class FieldKinds : Script
{
    public bool Flag;
    public byte Byte;
    public sbyte SByte;
    public short Short;
    public ushort UShort;
    public int Int;
    public uint UInt;
    public long Long;
    public ulong ULong;
    public float Float;
    public double Double;
    public char Char;
    /// <summary>
    /// Starts non-null, so a field missing from the JSON can be told from one that was set to null.
    /// </summary>
    public string? Text = "default";
    public Mood Mood;
    public Abilities Abilities;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Rotation = Quaternion.Identity;
    public Color Tint = Color.White;
    public Rect Area;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Names = new();
    public List<Vector3> Points = new();
    public SceneObject? Target;
    public Transform? TargetTransform;
    public LinkMarker? TargetMarker;
    public Component? AnyComponent;
    public EngineObject? Anything;
    public LinkMarker[] Markers = Array.Empty<LinkMarker>();
    public List<SceneObject> Objects = new();
    public TextAsset? Text1;
    public Texture2D? Picture;
    public int AutoProperty { get; set; }
    private int _hidden;
    /// <summary>
    /// Marked as transient and given a non-zero start value, so a test can see whether a changed
    /// value was carried over.
    /// </summary>
    [Transient] public int NotSaved = 7;
    public Action? Callback;

    /// <summary>
    /// Lets tests set and read the private field without reflection.
    /// </summary>
    public int Hidden { get => _hidden; set => _hidden = value; }
}

/// <summary>A small script that other objects refer to.</summary>
public sealed class LinkMarker : Script
{
    public string Label = "";
    public List<int> Values = new();
    /// <summary>
    /// Two markers can point at each other, which makes a reference cycle that copying has to
    /// handle.
    /// </summary>
    public LinkMarker? Peer;
}
