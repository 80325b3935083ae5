/*
 * Sorts the arguments into plain words and named options in one pass when it is built; the verbs
 * then read words by position and options by name. Building does not judge the names, so an
 * unknown one is refused only when a verb calls Allow with the names it takes. Mistakes are thrown
 * as UsageException.
 */
using System.Globalization;

namespace Cubeway.LevelTool.Commands;

/// <summary>The words and "--name value" options of a command line.</summary>
public sealed class Options
{
    private static readonly HashSet<string> Flags = ["--no-run", "--run", "--quiet", "--help"];
    private readonly Dictionary<string, string?> named = new(StringComparer.Ordinal);

    public Options(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var arg = list[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                Words.Add(arg);
            }
            else if (Flags.Contains(arg))
            {
                // A flag is stored with null, so Has finds it while Get answers as if it were
                // absent.
                named[arg] = null;
            }
            else if (i + 1 < list.Count)
            {
                // The increment steps over the value, so it is not read again as a word. An option
                // given twice keeps its last value.
                named[arg] = list[++i];
            }
            else
            {
                throw new UsageException($"the option {arg} needs a value");
            }
        }
    }

    public List<string> Words { get; } = [];

    public bool Has(string name) => named.ContainsKey(name);

    public string? Get(string name) => named.GetValueOrDefault(name);

    public int GetInt(string name, int fallback)
    {
        if (Get(name) is not { } text)
        {
            return fallback;
        }

        // NumberStyles.None lets only digits through, so -5, +5 and 1,000 are refused, as are 0
        // and numbers too large for an int.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new UsageException($"{name} takes a whole number above zero, not '{text}'");
    }

    public void Allow(params string[] names)
    {
        foreach (var name in named.Keys)
        {
            if (!names.Contains(name))
            {
                throw new UsageException($"unknown option {name}");
            }
        }
    }
}
