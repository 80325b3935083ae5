namespace Game.Installer;

/// <summary>Marks a member for the editor's inspector; it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710:Identifiers should have correct suffix", Justification = "Name kept: the inspector marker is known by this name.")]
public sealed class MemberWatchable : Attribute
{
}
