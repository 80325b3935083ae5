namespace Game.Domain;

/// <summary>
/// The field of the level editor: no play rules, and any column can be carried from its bottom block, the kinds that
/// stay put in play (start, goal, stone, invisible) included, since the maker is moving the level's pieces about.
/// </summary>
public sealed class EditableField : Field
{
    public EditableField(ILevelRepository levelRepository)
        : base(levelRepository)
    {
    }

    public override bool CanGrabBlock(GeneratedBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return block.FieldIndex.z == 0;
    }
}
