using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>A sign-in check of the game services: logs whether the player could be signed in.</summary>
public sealed class TestGP : Component
{
    /// <summary>The saved-games service; the world's cloud folder when not set.</summary>
    public ICloudSaveService? service;

    protected override void Start()
    {
        var s = service ??= World.GetSystem<FolderCloudSave>();
        if (s == null)
        {
            Log.Info("Login failed for some reason");
            Log.Info("NO AUTHENTICATED");
            return;
        }
        s.SignIn(ok =>
        {
            if (ok)
            {
                Log.Info("You've successfully logged in");
                if (s.IsSignedIn) return;
            }
            else
            {
                Log.Info("Login failed for some reason");
            }
            Log.Info("NO AUTHENTICATED");
        });
    }
}
