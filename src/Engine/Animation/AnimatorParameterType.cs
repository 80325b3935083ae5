namespace Zerin.Engine.Animation;

/// <summary>The kind of an animator parameter; a trigger is a boolean that a transition using it resets.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Kept: the kinds of a parameter are named after the value types they hold.")]
public enum AnimatorParameterType
{
    Bool = 0,
    Trigger,
    Float,
    Int,
}
