namespace Platform.Timeline;

/// <summary>A clip asset class a track accepts (a track may name several).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class TrackClipTypeAttribute(Type clipType) : Attribute
{
    public Type ClipType { get; } = clipType;
}

/// <summary>The kind of scene object or component a track binds to; a track without one is unbound.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TrackBindingTypeAttribute(Type bindingType) : Attribute
{
    public Type BindingType { get; } = bindingType;
}

/// <summary>The colour an editor shows the track in.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TrackColorAttribute(float r, float g, float b) : Attribute
{
    public Engine.Color Color { get; } = new(r, g, b);
}
