namespace Game.Installer;

/// <summary>Marks a member for the editor's inspector; it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class MemberWatchable : Attribute
{
}
