using Game.Application;
using R3;
using Zerin.Remote;
using Zerin.Tasks;

namespace Game.UseCase;

/// <summary>The player's anonymous sign-in and the user id that keys the player's remote copy.</summary>
public sealed partial class UserAuth
{
    private static UserAuth? instance;

    private readonly FrameProvider frameProvider;

    /// <summary>Starts the sign-in service at once, without waiting for it.</summary>
    public UserAuth(Auth auth, FrameProvider frameProvider)
    {
        Auth = auth;
        this.frameProvider = frameProvider;
        _ = Auth.Initialize();
    }

    public static UserAuth Instance => instance ??= new UserAuth(new Auth(), ObservableSystem.DefaultFrameProvider);

    public Auth Auth { get; }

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
}
