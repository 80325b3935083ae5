/*
 * Runs the level tool: Run turns the arguments into Options, hands them to the verb's method and
 * makes an exit code of its result or of the exception it threw. Each verb's method first calls
 * Allow with the options it takes. Work on a single level goes through LoadLevel, which finds the
 * file, holds it to the level rules and settles whether it has a run button. Packing, and checking
 * without a level, load the whole content set instead, while generating needs no content and
 * writes new level files.
 */
using System.Globalization;
using Cubeway.LevelTool.Checking;
using Cubeway.LevelTool.Packing;
using Cubeway.LevelTool.Sources;
using Game.Domain;
using Game.Levels;
using Game.Solver;

namespace Cubeway.LevelTool.Commands;

/// <summary>The level tool's verbs: check, pack, solve, show and play.</summary>
public static class Tool
{
    /// <summary>
    /// Printed as it stands. The verbs, defaults and exit codes it names are plain text, so a
    /// change to them in the code has to be made here by hand too.
    /// </summary>
    public const string Help = """
        Cubeway level tool

        usage: levels VERB [options]

          check [LEVEL]       check every level and the world map's economy and layout, or one level's rules
          pack                check, solve every level and write the master data file
          solve LEVEL         the fewest hands that clear a level, and one optimal sequence
          show LEVEL          the level drawn as text
          play LEVEL          play the level in the terminal on the game's own rules
          generate DIR        write candidate levels with long optimal solutions into DIR, for a designer to judge
          help                this text

        LEVEL is a .level file (one of the game's own levels, in its data folder's levels/, or one from anywhere), or the
        name of one in the content's levels folder.

        options:
          --content DIR       the content folder (default: content/ of the repository)
          --out FILE          where pack writes (default: src/Game/Resources/MasterData/master.bytes)
          --max-hands N       the bound for solve and pack (default 40)
          --no-run, --run     whether the level has a run button (default: as on the map, else yes)
          --seed N, --count N, --min-hands N, --bricks P, --invisible P, --roofs P, --movable P, --enemies N
                              what generate makes: how many candidates to try and keep, and how often each
                              kind appears (P a chance from 0 to 1)

        Hands are written x,y>x,y (move the column at x,y to x,y) or run, separated by spaces.
        Exit codes: 0 done, 1 content problem or no clear, 2 bad command line, 3 file problem, 4 anything else.
        """;

    /// <summary>
    /// Works only on the writers and the reader it is given. Exceptions of kinds not caught below
    /// pass through to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, TextReader input)
    {
        try
        {
            var options = new Options(args);
            // Help wins over any verb and over options the verb would refuse, and counts as
            // success. An empty command line prints the same text but returns the usage code.
            if (options.Has("--help"))
            {
                return Print(output, Help);
            }

            if (options.Words.Count == 0)
            {
                output.WriteLine(Help);
                return ExitCodes.Usage;
            }

            var verb = options.Words[0];
            return verb switch
            {
                "help" or "-h" => Print(output, Help),
                "check" => Check(options, output, error),
                "pack" => Pack(options, output, error),
                "solve" => Solve(options, output, error),
                "show" => Show(options, output),
                "play" => Play(options, output, input),
                "generate" => Generate(options, output),
                _ => throw new UsageException($"unknown verb '{verb}'; see 'help'"),
            };
        }
        catch (UsageException e)
        {
            error.WriteLine($"error: {e.Message}");
            return ExitCodes.Usage;
        }
        catch (ContentException e)
        {
            foreach (var problem in e.Problems)
            {
                error.WriteLine(problem);
            }

            return ExitCodes.ContentProblem;
        }
        catch (IOException e)
        {
            // A missing file or folder lands here too, since those exceptions derive from
            // IOException.
            error.WriteLine($"error: {e.Message}");
            return ExitCodes.FileProblem;
        }
        catch (UnauthorizedAccessException e)
        {
            // UnauthorizedAccessException is not an IOException, so it needs its own catch to give
            // the same exit code.
            error.WriteLine($"error: {e.Message}");
            return ExitCodes.FileProblem;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // A console tool answers with a message, not a stack trace.
            error.WriteLine($"error: {e.Message}");
            return ExitCodes.Unexpected;
        }
    }

    /// <summary>
    /// Climbs from the given folder through its parents and returns the first that holds the
    /// solution file, or null once the top is passed. From tools/LevelTool it looks there, then in
    /// tools, then in the folder above.
    /// </summary>
    public static string? FindRepositoryRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cubeway.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    private static int Print(TextWriter output, string text)
    {
        output.WriteLine(text);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Called only when an option that could replace it is missing, so outside the repository a
    /// verb still works if its paths are given.
    /// </summary>
    private static string Root() =>
        FindRepositoryRoot(Directory.GetCurrentDirectory())
        ?? throw new UsageException("not inside the repository; give --content and --out");

    private static string ContentDir(Options options) => options.Get("--content") ?? Path.Combine(Root(), "content");

    private static int Check(Options options, TextWriter output, TextWriter error)
    {
        options.Allow("--content");
        if (options.Words.Count > 1)
        {
            // One level alone, a file from the game's own levels or anywhere: its rules, not the map's.
            var (source, _) = LoadLevel(options);
            // LoadLevel throws when a rule is broken, so getting here already means the level
            // passed.
            output.WriteLine($"{source.Level.Name} ({source.File}): sound");
            return ExitCodes.Ok;
        }

        var content = ContentSet.Load(ContentDir(options));
        var problems = ContentChecker.Check(content);
        foreach (var problem in problems)
        {
            error.WriteLine(problem);
        }

        if (problems.Count > 0)
        {
            return ExitCodes.ContentProblem;
        }

        output.WriteLine($"{content.Levels.Count} levels on the map '{content.Map.Name}': sound");
        return ExitCodes.Ok;
    }

    private static int Pack(Options options, TextWriter output, TextWriter error)
    {
        options.Allow("--content", "--out", "--max-hands", "--quiet");
        var content = ContentSet.Load(ContentDir(options));
        // Without --out the repository root is needed even when --content is given.
        var outPath = options.Get("--out") ?? Path.Combine(Root(), Packer.MasterFile);
        var quiet = options.Has("--quiet");
        // Called with each level to print its line. It reads the solution as not null, so it
        // counts on Prepare handing over solved levels only.
        var levels = Packer.Prepare(content, options.GetInt("--max-hands", Search.DefaultMaxHands), level =>
        {
            if (!quiet)
            {
                output.WriteLine(string.Format(
                    CultureInfo.InvariantCulture,
                    "{0,-34} {1,3} hands {2,9} positions {3,7:F2}s  {4}",
                    Path.GetFileName(level.Source.File),
                    level.Result.Hands,
                    level.Result.States,
                    level.Result.Elapsed.TotalSeconds,
                    Search.Trace(level.Source.Level, level.Entry.HasRunButton, level.Result.Solution!)));
            }
        });
        // The file is touched only after every level is prepared and the bytes are built, so an
        // exception before that leaves the earlier file as it was.
        var bytes = Packer.Build(content, levels);
        // The path is made full first because a bare file name has an empty folder part, which
        // CreateDirectory refuses. A folder that already exists is no error.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        File.WriteAllBytes(outPath, bytes);
        output.WriteLine($"wrote {bytes.Length} bytes to {outPath}");
        return ExitCodes.Ok;
    }

    private static int Solve(Options options, TextWriter output, TextWriter error)
    {
        options.Allow("--content", "--max-hands", "--no-run", "--run");
        var (source, hasRun) = LoadLevel(options);
        var maxHands = options.GetInt("--max-hands", Search.DefaultMaxHands);
        var result = Search.Solve(source.Level, hasRun, maxHands);
        var rate = result.StatesPerSecond.ToString("F0", CultureInfo.InvariantCulture);
        // A level without a solution is an ordinary answer here, not an exception: the reason and
        // the search figures go to the error writer. The solution is read only after this return.
        if (!result.Solved)
        {
            error.WriteLine($"{source.File}: {Packer.Unsolved(result)} ({result.States} positions, {rate}/s)");
            return ExitCodes.ContentProblem;
        }

        output.WriteLine($"{source.Level.Name}: {result.Hands} hands ({result.States} positions, {result.HandsTried} hands tried, in {result.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)}s, {rate} positions/s)");
        output.WriteLine(Hand.Format(result.Solution!));
        output.WriteLine(Search.Trace(source.Level, hasRun, result.Solution!));
        return ExitCodes.Ok;
    }

    private static int Show(Options options, TextWriter output)
    {
        options.Allow("--content", "--no-run", "--run");
        var (source, hasRun) = LoadLevel(options);
        // A play is set up only to draw the field before any hand is made, and is disposed on
        // return.
        using var play = new RealPlay(source.Level, hasRun);
        output.WriteLine($"{source.Level.Name} ({source.Level.Id}){(hasRun ? string.Empty : ", no run button")}");
        output.Write(FieldText.Render(play.Field));
        return ExitCodes.Ok;
    }

    private static int Play(Options options, TextWriter output, TextReader input)
    {
        options.Allow("--content", "--no-run", "--run");
        var (source, hasRun) = LoadLevel(options);
        // Not a using declaration, because reset puts a new play in this variable and a using
        // variable cannot be assigned. The finally block disposes whichever play is held at the
        // end.
        var play = new RealPlay(source.Level, hasRun);
        try
        {
            output.WriteLine($"{source.Level.Name}: type a hand (x,y>x,y{(hasRun ? " or run" : string.Empty)}), 'reset' or 'quit'.");
            output.Write(FieldText.Render(play.Field));
            while (true)
            {
                output.Write($"hand {play.Field.Hands + 1}> ");
                var line = input.ReadLine();
                // ReadLine gives null at the end of the input, so a piped list of hands that runs
                // out ends like quit.
                if (line is null || line.Trim() == "quit")
                {
                    return ExitCodes.Ok;
                }

                if (line.Trim() == "reset")
                {
                    // The old play is released before its successor is made, since the finally
                    // block only sees the latest one.
                    play.Dispose();
                    play = new RealPlay(source.Level, hasRun);
                    output.Write(FieldText.Render(play.Field));
                    continue;
                }

                IReadOnlyList<Hand> hands;
                try
                {
                    // The whole line is parsed before any hand is made, so a typing mistake in the
                    // third hand leaves the field as it was.
                    hands = Hand.ParseAll(line);
                }
                catch (FormatException e)
                {
                    output.WriteLine(e.Message);
                    continue;
                }

                foreach (var hand in hands)
                {
                    // A refused hand ends the line, but the hands before it stay made. If the
                    // second of three is refused, the first still counts, the third is not tried,
                    // and the field is drawn as it then stands.
                    if (!play.Apply(hand))
                    {
                        output.WriteLine($"{hand}: not a hand you can make here");
                        break;
                    }
                }

                output.Write(FieldText.Render(play.Field));
                switch (play.Outcome)
                {
                    case Outcome.Clear:
                        output.WriteLine($"cleared in {play.Field.Hands} hands");
                        return ExitCodes.Ok;
                    case Outcome.GameOver:
                        // Losing the ball does not leave the loop; the prompt comes back so that
                        // reset can be typed.
                        output.WriteLine("the ball is lost; 'reset' to try again or 'quit'");
                        break;
                }
            }
        }
        finally
        {
            play.Dispose();
        }
    }

    private static int Generate(Options options, TextWriter output)
    {
        options.Allow("--seed", "--count", "--min-hands", "--bricks", "--invisible", "--roofs", "--movable", "--enemies", "--no-run", "--max-hands");
        if (options.Words.Count < 2)
        {
            throw new UsageException("generate needs the folder to write candidates into");
        }

        var dir = options.Words[1];
        Directory.CreateDirectory(dir);
        var seed = options.GetInt("--seed", 1);
        // Kinds that are not asked for get chance 0, except movable with 0.15. Enemies are read
        // only when the option is there, because GetInt accepts no number below one and 0 has to
        // come from its absence.
        var generator = new Designing.LevelGenerator(seed)
        {
            BrickChance = Chance(options, "--bricks", 0),
            InvisibleChance = Chance(options, "--invisible", 0),
            RoofChance = Chance(options, "--roofs", 0),
            MovableChance = Chance(options, "--movable", 0.15),
            MaxEnemies = options.Has("--enemies") ? options.GetInt("--enemies", 1) : 0,
        };
        var run = !options.Has("--no-run");
        var minHands = options.GetInt("--min-hands", 8);
        var maxHands = options.GetInt("--max-hands", 24);
        var count = options.GetInt("--count", 100);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            // The last group of the id is the seed and the try number in hexadecimal, six digits
            // each: seed 1 and try 10 end in 00000100000a. Every candidate of a run so gets its
            // own id.
            var level = generator.Next($"00000000-0000-4000-8000-{seed:x6}{i:x6}");
            var result = Search.Solve(level, run, maxHands, 300_000);
            // The order matters: the solution is read only once the level is known to be solved. A
            // candidate dropped here still uses up one of the tries, so --count limits the tries
            // and not the files kept.
            if (!result.Solved || result.Hands < minHands || MarksTime(result.Solution!))
            {
                continue;
            }

            // The hands come first, padded to two digits, so up to 99 hands a listing by name is
            // also one by length. Twelve hands from seed 1 at try 7 give h12-s1-7.level.
            var name = string.Format(CultureInfo.InvariantCulture, "h{0:00}-s{1}-{2}.level", result.Hands, seed, i);
            // The solution goes in front of the level as a line starting with #, so whoever judges
            // the candidate has it at hand.
            File.WriteAllText(Path.Combine(dir, name), $"# {result.Hands} hands: {Hand.Format(result.Solution!)}\n" + LevelFile.Write(level));
            output.WriteLine($"{name} {result.States} positions");
            kept++;
        }

        output.WriteLine($"kept {kept} of {count}");
        return ExitCodes.Ok;
    }

    // A move undone at once only lets the ball roll on: a level that needs it is a waiting game, not a puzzle.
    private static bool MarksTime(IReadOnlyList<Hand> hands)
    {
        for (var i = 1; i < hands.Count; i++)
        {
            // Looks at neighbouring hands only: 1,1>2,1 followed by 2,1>1,1 counts, but not with a
            // run or another move between them. A list of one hand has no pair and gives false.
            if (!hands[i].IsRun && !hands[i - 1].IsRun && hands[i].From == hands[i - 1].To && hands[i].To == hands[i - 1].From)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Without the option the fallback is returned unchecked. Otherwise both ends of the range are
    /// allowed, the decimal sign is a point whatever the machine's culture, and NaN is refused
    /// because it fails both comparisons.
    /// </summary>
    private static double Chance(Options options, string name, double fallback) =>
        options.Get(name) is not { } text ? fallback
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 1 ? p
        : throw new UsageException($"{name} takes a chance from 0 to 1, not '{text}'");

    /// <summary>
    /// Finds the level named by the second word, parses it, checks it and decides on its run
    /// button. That decision has three steps, each overruling the one before: yes by default, then
    /// the level's entry on the map, then --no-run or --run.
    /// </summary>
    private static (LevelSource Source, bool HasRun) LoadLevel(Options options)
    {
        if (options.Words.Count < 2)
        {
            throw new UsageException($"{options.Words[0]} needs a LEVEL: a .level file or its name in the levels folder");
        }

        var name = options.Words[1];
        var path = name;
        string? contentDir = null;
        // A path that exists as typed wins over a name in the content. The content folder is
        // looked up only when there is none, so a file outside the repository can be loaded
        // without it.
        if (!File.Exists(path))
        {
            contentDir = ContentDir(options);
            // The extension is added only if it is missing, so a level can be named with or
            // without it.
            path = Path.Combine(contentDir, ContentSet.LevelsFolder, name.EndsWith(ContentSet.LevelExtension, StringComparison.Ordinal) ? name : name + ContentSet.LevelExtension);
            if (!File.Exists(path))
            {
                throw new UsageException($"no level file '{name}'");
            }
        }

        var source = LevelFile.Parse(path, File.ReadAllText(path));
        var problems = LevelChecker.Check(source);
        // Stops the verb here, so callers only get a level that passed the rules; Run prints each
        // problem and returns the content code.
        if (problems.Count > 0)
        {
            throw new ContentException(problems);
        }

        var hasRun = true;
        // Still null only when the file was found as typed. Then --content decides, or else the
        // repository around the level's own folder, not the current one. If neither is there, the
        // map is skipped and the level keeps its run button.
        contentDir ??= options.Get("--content") ?? (FindRepositoryRoot(Path.GetDirectoryName(Path.GetFullPath(path))!) is { } root ? Path.Combine(root, "content") : null);
        // A content folder without a map file is no error here; it only leaves the default in
        // place.
        if (contentDir is not null && File.Exists(Path.Combine(contentDir, MapFile.FileName)))
        {
            var map = MapFile.Parse(MapFile.FileName, File.ReadAllText(Path.Combine(contentDir, MapFile.FileName)));
            // Only the map's own file takes its rule: a file of the same name elsewhere is another level.
            var full = Path.GetFullPath(path);
            // Both sides are made full paths, so a relative and an absolute spelling of the same
            // file match. A level file that is not on the map finds no entry and keeps the
            // default.
            if (map.Entries.FirstOrDefault(e => Path.GetFullPath(Path.Combine(contentDir, ContentSet.LevelsFolder, e.LevelFile)) == full) is { } entry)
            {
                hasRun = entry.HasRunButton;
            }
        }

        // If both options are given, --no-run wins because it is asked first.
        if (options.Has("--no-run"))
        {
            hasRun = false;
        }
        else if (options.Has("--run"))
        {
            hasRun = true;
        }

        return (source, hasRun);
    }
}
