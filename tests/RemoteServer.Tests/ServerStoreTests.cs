/*
 * Compares ServerStore with a JsonObject held in memory by applying the same seeded random steps
 * to both. About a third of the 400 steps read a random path and compare; the others write a value
 * to the store and, through TreeWrite, to the tree. The store is closed and reopened along the
 * way, while the tree carries on as the expected state. Both sides go through Normal before each
 * comparison, so they may differ in how they keep empty content.
 */
using System.Text.Json.Nodes;
using Cubeway.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Cubeway.RemoteServer.Tests;

/// <summary>
/// The store's rows against a plain tree of JSON nodes, which is what a client sees: random writes over and under
/// each other, with names that need escaping inside the values, must read back the same from both.
/// </summary>
public sealed class ServerStoreTests : IDisposable
{
    /// <summary>
    /// So few names make paths collide often, so that writes land on, above and beneath earlier
    /// values.
    /// </summary>
    private static readonly string[] PathNames = ["a", "b", "c"];
    private static readonly string[] ValueNames = ["a", "b", "x/y", "%2F", "", ".", "\0"];

    private readonly TemporaryDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task Random_writes_read_back_as_from_one_tree_even_after_reopening(int seed)
    {
        // A fixed seed repeats the same sequence, so a failing case can be run again exactly.
        var random = new Random(seed);
        var tree = new JsonObject();
        var store = ServerStore.Open(folder["store"], TimeProvider.System, NullLogger.Instance);
        try
        {
            for (var step = 0; step < 400; step++)
            {
                var names = RandomPath(random);
                if (random.Next(3) == 0)
                {
                    Assert.Equal(Normal(TreeRead(tree, names)), Normal(Parse(store.Read(names))), JsonNode.DeepEquals);
                    continue;
                }

                var value = RandomValue(random, 3);
                // A null value is passed on as null and not as the text "null"; TreeWrite treats
                // it as a removal.
                await store.WriteAsync(names, value?.ToJsonString());
                TreeWrite(tree, names, value);
                // Possible after steps 99, 199, 299 and 399, and only when that step was a write,
                // since reads continue the loop earlier. The store is disposed first because the
                // new one opens the same path.
                if (step % 100 == 99)
                {
                    store.Dispose();
                    store = ServerStore.Open(folder["store"], TimeProvider.System, NullLogger.Instance);
                }
            }

            Assert.Equal(Normal(TreeRead(tree, ["user", "u"])), Normal(Parse(store.Read(["user", "u"]))), JsonNode.DeepEquals);
        }
        finally
        {
            store.Dispose();
        }
    }

    /// <summary>
    /// Adds zero to three names below the user, for example user/u or user/u/b/a/b, so whole
    /// subtrees are replaced as well as leaves.
    /// </summary>
    private static string[] RandomPath(Random random) =>
        ["user", "u", .. Enumerable.Range(0, random.Next(0, 4)).Select(_ => PathNames[random.Next(PathNames.Length)])];

    private static JsonNode? RandomValue(Random random, int depth)
    {
        // At depth 0 only null, a number or a string can be drawn, which ends the recursion. Above
        // that, two of six draws give an object and one gives an array.
        switch (random.Next(depth > 0 ? 6 : 3))
        {
            case 0:
                return null;
            case 1:
                return JsonValue.Create(random.Next(100));
            case 2:
                return JsonValue.Create("s" + random.Next(100));
            case 3:
                return new JsonArray(JsonValue.Create(1), RandomValue(random, depth - 1));
            default:
                var children = new JsonObject();
                for (var i = random.Next(0, 4); i > 0; i--)
                {
                    children[(random.Next(2) == 0 ? PathNames : ValueNames)[random.Next(3)]] = RandomValue(random, depth - 1);
                }

                return children;
        }
    }

    private static JsonNode? TreeRead(JsonObject tree, IEnumerable<string> names)
    {
        JsonNode? node = tree;
        foreach (var name in names)
        {
            // Once a name is missing or the node is not an object, the result stays null for the
            // remaining names.
            node = (node as JsonObject)?[name];
        }

        return node?.DeepClone();
    }

    private static void TreeWrite(JsonObject tree, string[] names, JsonNode? value)
    {
        var parent = tree;
        foreach (var name in names[..^1])
        {
            // A missing or scalar parent gives way to an empty object: writing user/u/a/b while a
            // holds 5 discards the 5. This happens for a null value too, and the store must agree.
            if (parent[name] is not JsonObject child)
            {
                child = [];
                parent[name] = child;
            }

            parent = child;
        }

        if (value is null)
        {
            parent.Remove(names[^1]);
        }
        else
        {
            // A JsonNode can have only one parent, and the clone keeps the tree independent of the
            // caller's value.
            parent[names[^1]] = value.DeepClone();
        }
    }

    private static JsonNode? Parse(string? json) => json is null ? null : JsonNode.Parse(json);

    /// <summary>The node with its names in order and without what holds nothing: a null member or an empty object reads as absent.</summary>
    private static JsonNode? Normal(JsonNode? node)
    {
        // Arrays are copied whole, so nulls and empty objects inside them still count in the
        // comparison.
        if (node is not JsonObject children)
        {
            return node?.DeepClone();
        }

        var normal = new JsonObject();
        foreach (var (name, child) in children.OrderBy(static pair => pair.Key, StringComparer.Ordinal))
        {
            // Children are normalised first, so emptiness travels upwards: {"a":{"b":null}} loses
            // b, then a, and ends as null.
            if (Normal(child) is { } kept)
            {
                normal[name] = kept;
            }
        }

        return normal.Count == 0 ? null : normal;
    }
}
