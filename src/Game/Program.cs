using Game.Application;
using Game.Domain;
using Game.UseCase;
using Game.View;

namespace Game;

/// <summary>The desktop game: make a host, a window or a headless one, and run the game in it.</summary>
public static class Program
{
    public const int ExitUsage = 1;
    public const int ExitMasterData = 2;
    public const int ExitDataDirectory = 3;
    public const int ExitAlreadyRunning = 4;
    public const int ExitFailure = 5;

    public static int Main(string[] args)
    {
        var fieldDebug = FieldDebugOptions.Take(ref args, out var fieldDebugError);
        var error = fieldDebugError ?? string.Empty;
        var options = fieldDebugError is null ? CommandLine.Parse(args, out error) : null;
        var bareField = fieldDebug is not null && (fieldDebug.Moves.Count > 0 || fieldDebug.ShotsDirectory is not null);
        if (options is not null && options.Headless && bareField)
        {
            options = null;
            error = "--moves and --shots play on a bare field in a window; they cannot run with --headless.";
        }
        if (options is null)
        {
            Console.Error.WriteLine("Cubeway: " + error);
            Console.Error.WriteLine("Try --help.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Once the first frame is shown, the code the game has not yet met is compiled beside it: its methods (native
        // code already in a ReadyToRun build), the generic instantiations they make and the libraries it streams and
        // stores its records with. CUBEWAY_COMPILE_AHEAD=0 leaves everything to its first call, to measure the gain.
        // Setting that up loads the game's assemblies and reads the runtime's table of instructions: beside the
        // window's opening rather than before it.
        var aheadThreads = System.Environment.GetEnvironmentVariable("CUBEWAY_COMPILE_AHEAD") == "0" ? 0 : Math.Clamp((System.Environment.ProcessorCount / 2) - 1, 1, 4);
        new Thread(() => AheadCompiler.Start(
            [typeof(GameSceneBuilder).Assembly, typeof(Zerin.Engine.Loop.GameLoop).Assembly, typeof(Raylib_cs.Raylib).Assembly, typeof(Zerin.View.BaseBehaviour).Assembly,
             typeof(PlayableField).Assembly, typeof(Map).Assembly, typeof(Game.Solver.Search).Assembly, typeof(Zerin.Data.SafeFile).Assembly, typeof(Zerin.Logic.Index2).Assembly,
             typeof(Program).Assembly],
            [typeof(R3.Observable).Assembly, typeof(MessagePack.MessagePackWriter).Assembly],
            aheadThreads))
        { IsBackground = true, Name = "ahead compiler set-up" }.Start();
        // Disposed only after the catch has logged, while the log file is still open.
        GameLaunch? launch = null;
        GameSession? session = null;
        try
        {
            launch = GameLaunch.Prepare(options, out var exitCode);
            if (launch is null)
            {
                return exitCode;
            }
            // The developer's field sessions wait for every check before anything opens; the game's window opens beside them.
            if (fieldDebug is not null && !launch.WaitForChecks(out exitCode))
            {
                return exitCode;
            }
            if (bareField)
            {
                // Scripted hands and pictures run on the bare field; a level alone opens in the whole game.
                using var window = launch.OpenWindow();
                return FieldDebugSession.Run(window, fieldDebug!);
            }
            if (fieldDebug is not null && !DomainRepositories.LevelRepository.LoadSafe(fieldDebug.LevelId, out _))
            {
                Console.Error.WriteLine("Cubeway: there is no level \"" + fieldDebug.LevelId + "\" in the packed content.");
                return FieldDebugSession.ExitUnknownLevel;
            }
            session = launch.Open(out exitCode, fieldDebug?.LevelId);
            if (session is null)
            {
                return exitCode;
            }
            session.Run();
            // A change the disk refused is tried once more: the disk may have room again by now.
            ProgressSaving.Instance.SaveBeforeQuit();
            return 0;
        }
        catch (Exception e)
        {
            // The details go to the log file; the player gets one line.
            Logger.EngineErrorLog = static _ => { };
            Logger.Error(e.ToString());
            Console.Error.WriteLine("Cubeway stopped: " + e.Message);
            return ExitFailure;
        }
        finally
        {
            session?.Dispose();
            launch?.Dispose();
        }
    }
}
