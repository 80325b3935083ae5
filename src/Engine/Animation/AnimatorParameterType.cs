namespace Zerin.Engine.Animation;

/// <summary>The kind of an animator parameter; a trigger is a boolean that a transition using it resets.</summary>
public enum AnimatorParameterType
{
    Bool = 0,
    Trigger,
    Float,
    Int,
}
