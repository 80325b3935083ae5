namespace Game.Domain;

/// <summary>A field as the level editor sees it.</summary>
public interface IEditableField : IField
{
}
