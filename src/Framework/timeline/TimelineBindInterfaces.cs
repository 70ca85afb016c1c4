using Engine;

namespace Timeline;

/// <summary>A track whose clips take their start and end objects from a run-time object list.</summary>
public interface ITimelineBind
{
    bool BindTweens();
}

/// <summary>A clip that takes its objects from a list the director setup fills.</summary>
public interface ITimelineGoList
{
    SceneObject?[]? ListGoTars { get; set; }
}

/// <summary>The authored role of a tween's start or end object.</summary>
public enum GameobjectType { None = 0, Caster = 1, TargetEnemy1 = 2, TargetPoint = 3 }
