using System.Reflection;
using Zerin.Logic;

namespace Game.Domain.Tests.Blocks;

/// <summary>
/// A field of a given size holding only enemies; any member a block should not need fails loudly.
/// Built as a proxy so that it keeps compiling however large the field's surface grows.
/// </summary>
public class FakeField : DispatchProxy
{
    private Index3 size;

    public List<GeneratedEnemy> Enemies { get; } = [];

    public static IField Create(Index3 size)
    {
        var field = Create<IField, FakeField>();
        ((FakeField)(object)field).size = size;
        return field;
    }

    public static FakeField Of(IField field) => (FakeField)(object)field;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod?.Name switch
    {
        "get_AllEnemies" => Enemies,
        nameof(IField.Contains) when args is [Index3 cell] =>
            cell.x >= 0 && cell.x < size.x && cell.y >= 0 && cell.y < size.y && cell.z >= 0 && cell.z < size.z,
        _ => throw new NotSupportedException($"a block asked its field for {targetMethod?.Name}"),
    };
}
