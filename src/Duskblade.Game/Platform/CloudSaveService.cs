namespace Duskblade.Game.Platform;

/// <summary>Outcome of a saved-game request. Everything but success is treated alike by the game.</summary>
public enum SavedGameStatus { Success, TimeoutError, InternalError, AuthenticationError, BadInputError }

/// <summary>Operations of the saved-games service, as flags so tests can make several fail.</summary>
[Flags]
public enum CloudOperation { None = 0, SignIn = 1, Open = 2, Read = 4, Commit = 8 }

/// <summary>A saved game's metadata as the service reports it.</summary>
public sealed record SavedGame(string Name, DateTime LastModified, TimeSpan PlayedTime, string Description);

/// <summary>
/// The account's saved games, as the game uses them: sign the player in, open a saved game by
/// name (created empty when it does not exist; conflicting versions resolved by the longest
/// played time), read its bytes, commit new bytes with a played time and a description.
/// Every answer arrives later, on the frame loop.
/// </summary>
public interface ICloudSaveService
{
    bool IsSignedIn { get; }
    void SignIn(Action<bool> answer);
    void Open(string name, Action<SavedGameStatus, SavedGame?> answer);
    void Read(SavedGame game, Action<SavedGameStatus, byte[]> answer);
    void Commit(SavedGame game, TimeSpan playedTime, string description, byte[] data, Action<SavedGameStatus, SavedGame?> answer);
}
