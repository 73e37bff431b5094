namespace Duskblade.Game.Levels;

/// <summary>
/// The end-of-location window on the object tagged "LevelComplete": the portal opens it when the
/// heroine steps in, and it offers the way on to the next location.
/// </summary>
public interface ILevelCompleteOffer
{
    void OnClickItem();
}
