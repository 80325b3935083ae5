namespace Zerin.Engine.Scenes;

/// <summary>Where the engine reports errors that escape a component callback or a frame task; the game points it at its logger.</summary>
public static class EngineLog
{
    private static Action<Exception> unhandledError = DefaultSink;

    public static Action<Exception> UnhandledError
    {
        get => unhandledError;
        set => unhandledError = value ?? DefaultSink;
    }

    public static void Report(Exception exception)
    {
        try
        {
            unhandledError(exception);
        }
        catch (Exception sinkFailure)
        {
            // A failing sink must not take the frame loop down with it.
            Console.Error.WriteLine(sinkFailure);
        }
    }

    private static void DefaultSink(Exception exception) => Console.Error.WriteLine(exception);
}
