using Game.Application;
using Game.Domain;
using R3;
using Zerin.Remote;
using Zerin.Tasks;

namespace Game.UseCase;

/// <summary>The player's anonymous sign-in and the user id that keys the player's remote copy.</summary>
public sealed class UserAuth
{
    private static UserAuth? instance;

    private readonly FrameProvider frameProvider;
    private readonly IPlayStatisticsRepository playStatistics;

    /// <summary>Starts the sign-in service at once, without waiting for it.</summary>
    public UserAuth(Auth auth, FrameProvider frameProvider, IPlayStatisticsRepository playStatistics)
    {
        Auth = auth;
        this.frameProvider = frameProvider;
        this.playStatistics = playStatistics;
        _ = Auth.Initialize();
    }

    public static UserAuth Instance => instance ??= new UserAuth(new Auth(), ObservableSystem.DefaultFrameProvider, GameInstaller.PlayStatisticsRepository);

    public Auth Auth { get; }

    /// <summary>Forgets the process-wide instance, so the next one reads the repositories installed now (tests and tools).</summary>
    public static void ResetInstance()
    {
        // The forgotten sign-in would otherwise go on following the process-wide remote service for good.
        if (instance?.Auth.HasInitialized() == true)
        {
            instance.Auth.Dispose();
        }

        instance = null;
    }

    public async Task<string?> SignIn()
    {
        if (!Auth.HasInitialized())
        {
            await FrameWait.Until(Auth.HasInitialized, frameProvider);
        }

        var user = await Auth.AutoSignIn();
        if (user is not null)
        {
            Logger.Info("AutoSignIn: " + user.UserId);
        }
        else
        {
            user = await Auth.SignInAnonymously();
            Logger.Info("SignInAnonymously: " + (user?.UserId ?? "failed"));
        }

        return Auth.GetUserId();
    }

    public string GetUserId() => Auth.GetUserId() ?? string.Empty;

    /// <summary>The signed-in user's statistics; a fresh, unsaved record when none is stored. Always true.</summary>
    public bool GetPlayStatistics(out IPlayStatisticsData data)
    {
        var userId = GetUserId();
        data = playStatistics.LoadSafe(userId, out var stored) && stored is not null
            ? stored
            : new PlayStatisticsData(userId, string.Empty);
        return true;
    }

    public bool SavePlayStatistics(IPlayStatisticsData data) => playStatistics.Save(data);
}
