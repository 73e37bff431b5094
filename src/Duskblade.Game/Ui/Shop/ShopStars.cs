using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui.Shop;

/// <summary>
/// The row of stars that shows an item's upgrade level: one star per level up to the row's
/// length (level 0 lights the first), and past it a single star with the count beside it.
/// </summary>
public static class ShopStars
{
    /// <summary>The card's way: lights stars 0 … level; past the row, hides it and shows level + 1.</summary>
    public static void ShowOnCard(SceneObject? stars, SceneObject? starsMore, IReadOnlyList<TweenAlpha> starsTween, UILabel? moreCount, int level)
    {
        int n = starsTween.Count;
        if (level >= n)
        {
            stars?.SetActive(false);
            starsMore?.SetActive(true);
            if (moreCount != null) moreCount.Text = Plain(level + 1);
            return;
        }
        stars?.SetActive(true);
        starsMore?.SetActive(false);
        // A level that went down (a cloud copy) must not leave stars lit above it.
        for (int i = 0; i < n; i++)
        {
            if (i <= level) starsTween[i].PlayForward();
            else Dim(starsTween[i]);
        }
    }

    /// <summary>The main-menu display's way: every star played back, then the ones up to the level forward.</summary>
    public static void ShowOnDisplay(SceneObject? stars, SceneObject? starsMore, IReadOnlyList<TweenAlpha> starsTween, UILabel? moreCount, int level)
    {
        int n = starsTween.Count;
        if (level < n)
        {
            stars?.SetActive(true);
            starsMore?.SetActive(false);
            foreach (var t in starsTween) t.PlayReverse();
            for (int i = 0; i <= level && i < n; i++) starsTween[i].PlayForward();
        }
        else
        {
            stars?.SetActive(false);
            starsMore?.SetActive(true);
            if (moreCount != null) moreCount.Text = Plain(level + 1);
        }
    }

    /// <summary>Lit stars: those whose tween is on its way to, or at, full light.</summary>
    public static int Lit(IReadOnlyList<TweenAlpha> starsTween) => starsTween.Count(t => t.IsPlayingForward && (t.Enabled || t.Factor >= 1f));

    private static void Dim(TweenAlpha t)
    {
        t.PlayReverse();
        t.Sample(0f);
        t.Enabled = false;
    }

    private static string Plain(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
