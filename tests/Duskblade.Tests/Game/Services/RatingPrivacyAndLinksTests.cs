/*
 * Covers the rating and privacy prompts, the links they open, the support mail, sharing and the
 * sign-in check. Menu prepares a store and installs a recording opener and clipboard, so links and
 * copied text end up in lists and not on the desktop. Build then creates both prompts and steps
 * two frames, in which they decide from the stored values whether to open. A further start of the
 * game is played by a new Menu whose fixture wraps the earlier run's store.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;
using Duskblade.Tests.Game.Platform;

namespace Duskblade.Tests.Game.Services;

public class RatingPrivacyAndLinksTests
{
    /// <summary>A menu with the rating and privacy prompts over a fresh catalogue, the opener recorded.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly GameFixture Game;
        public readonly RecordingOpener Opener = new();
        public readonly MemoryClipboard Clipboard = new();
        public BuiltWindow Rating = null!, Privacy = null!;
        public RateGame Rate = null!;
        public AcceptPrivacy Accept = null!;
        public IReadOnlyList<UIButton> Stars = [];

        /// <summary>
        /// The defaults describe a player who gets the rating prompt: privacy accepted, not yet
        /// rated, third location open. A 0 isn't written, so its key stays as the store had it, and
        /// a -1 from an earlier run survives into the next Menu. Values other than 0 are written
        /// into a passed-in fixture's store as well.
        /// </summary>
        public Menu(int privacy = 1, int isNeedRate = 0, bool thirdOpen = true, GameFixture? game = null)
        {
            Game = game ?? new GameFixture();
            var db = new MyLocationDatabase(Game.Services);
            db.FillLocations();
            // The index counts from zero, so 2 is the third location; the value 1 marks it as
            // open.
            if (thirdOpen) Game.Store.SetInt(SaveKeys.LocationUpgrade(LocationType.FarmZone, 2), 1);
            if (privacy != 0) Game.Store.SetInt(SaveKeys.Privacy, privacy);
            if (isNeedRate != 0) Game.Store.SetInt(SaveKeys.IsNeedRate, isNeedRate);
            DesktopOs.Install(Game.World, Opener, Clipboard);
        }

        /// <summary>
        /// Kept apart from the constructor, so the stored values are in place before the prompts
        /// start, and tests that need only the opener or the clipboard can leave the windows out.
        /// </summary>
        public Menu Build()
        {
            var root = Game.World.CreateObject("UI Root");
            root.AddComponent<UiRoot>();
            (Rating, Rate, Stars) = RatingWindowBuilder.Build(root);
            (Privacy, Accept) = PrivacyWindowBuilder.Build(root);
            // The prompts choose whether to open while these frames run; a check made earlier
            // would find them undecided.
            Game.World.StepFrames(2);
            return this;
        }

        /// <summary>
        /// The menu owns its fixture even when it was passed in, so callers don't dispose it
        /// themselves.
        /// </summary>
        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(-1, false)] // Rate without choosing: as 0 stars
    [InlineData(0, false)]
    [InlineData(2, false)]  // 3 stars
    [InlineData(3, true)]   // 4 stars
    [InlineData(4, true)]   // 5 stars
    public void Only_four_or_five_stars_open_the_store_page_and_every_answer_ends_the_prompt_for_good(int star, bool opensStore)
    {
        using var menu = new Menu().Build();
        Assert.True(menu.Rating.Window.IsOpen);

        // The index counts from zero: 3 presses the fourth star. A negative value skips the press,
        // which leaves the rating at nothing chosen.
        if (star >= 0) menu.Stars[star].Press();
        menu.Rating.Button("Rate").Press();
        menu.Game.World.StepFrames(1);

        // The desktop has no store application: the market link is refused and the web page opens.
        Assert.Equal(opensStore ? [AllStrings.http_app] : [], menu.Opener.Links.ToArray());
        // -1 is the stored mark that keeps the prompt shut, and it is written for low ratings too.
        Assert.Equal(-1, menu.Game.Store.GetInt(SaveKeys.IsNeedRate));
        Assert.False(menu.Rating.Window.IsOpen);

        // Stands for the next start over the same store. The default isNeedRate of 0 writes
        // nothing, so the -1 is still there.
        using var again = new Menu(game: new GameFixture(menu.Game.Store)).Build();
        Assert.False(again.Rating.Window.IsOpen);
    }

    [Fact]
    public void Choosing_a_star_dims_the_stars_after_it()
    {
        using var menu = new Menu().Build();
        menu.Stars[2].Press();
        // Half a second gives the stars time to reach their final alpha.
        menu.Game.World.StepSeconds(0.5f);
        var alphas = menu.Stars.Select(s => s.GetComponent<UiWidget>()!.Alpha).ToArray();
        // Pressing index 2 means three stars: indexes 0 to 2 stay at full alpha, and those from 3
        // on are dimmed.
        Assert.All(alphas[..3], a => Assert.Equal(1f, a));
        Assert.All(alphas[3..], a => Assert.Equal(RatingWindowBuilder.DimAlpha, a, 3));
        Assert.Equal(3, menu.Rate.count_stars);
    }

    /// <summary>
    /// The prompt needs all three: privacy stored as exactly 1, no -1 under IsNeedRate, and the
    /// third location open. Only the first row meets them; each other row breaks one.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, true)]
    [InlineData(0, 0, true, false)]   // the privacy policy not accepted yet
    [InlineData(2, 0, true, false)]   // any other value is not an acceptance
    [InlineData(1, -1, true, false)]  // rated or declined before
    [InlineData(1, 0, false, false)]  // location 3 not open yet
    [InlineData(0, 5, true, false)]
    public void The_rating_prompt_opens_only_after_the_privacy_policy_is_accepted_and_location_3_is_open(int privacy, int isNeedRate, bool thirdOpen, bool opens)
    {
        using var menu = new Menu(privacy, isNeedRate, thirdOpen).Build();
        Assert.Equal(opens, menu.Rating.Window.IsOpen);
        // Showing or withholding the prompt must not open a link by itself.
        Assert.Empty(menu.Opener.Started);
    }

    [Fact]
    public void The_privacy_prompt_shows_at_the_first_start_until_accepted_and_accepting_stores_it()
    {
        using var menu = new Menu(privacy: 0).Build();
        Assert.True(menu.Privacy.Window.IsOpen);
        // Only one prompt may ask at a time: the rating waits until the policy is accepted.
        Assert.False(menu.Rating.Window.IsOpen);

        menu.Privacy.Button("Policy").Press();
        Assert.Equal([AllStrings.privacyPolicy], menu.Opener.Links.ToArray());
        // Reading the policy isn't accepting it, so the window must stay open after the link.
        Assert.True(menu.Privacy.Window.IsOpen);

        menu.Privacy.Button("Accept").Press();
        menu.Game.World.StepFrames(1);
        Assert.Equal(1, menu.Game.Store.GetInt(SaveKeys.Privacy));
        Assert.False(menu.Privacy.Window.IsOpen);

        // The next start: no privacy prompt, and the rating prompt may ask now.
        using var next = new Menu(game: new GameFixture(menu.Game.Store)).Build();
        Assert.False(next.Privacy.Window.IsOpen);
        Assert.True(next.Rating.Window.IsOpen);
    }

    /// <summary>
    /// The rows are a file link, a script link and a web address with a dash in front. Each is
    /// refused before anything is started, and leaves one log line.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("-https://duskblade.game/privacy")]
    public void A_privacy_page_setting_that_is_not_a_web_page_opens_nothing(string setting)
    {
        using var menu = new Menu(privacy: 0).Build();
        // Set after Build, so it replaces the address the component started with and is read at
        // the next call.
        menu.Accept.privacyPolicy = setting;
        using var log = Log.Capture();
        menu.Accept.GoToPrivacyPolicy();
        Assert.Empty(menu.Opener.Started);
        Assert.Single(log.Lines, l => l.Text.StartsWith("Refused to open the link", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rate_button_of_the_menus_opens_the_store_page_and_ends_the_rating_prompt()
    {
        // Build isn't called: RateApp needs only the store and the opener, and does its work
        // without a frame step.
        using var menu = new Menu();
        var rate = menu.Game.World.CreateObject("Rate").AddComponent<RateApplication>();
        rate.RateApp();
        Assert.Equal([AllStrings.http_app], menu.Opener.Links.ToArray());
        Assert.Equal(-1, menu.Game.Store.GetInt(SaveKeys.IsNeedRate));
    }

    [Fact]
    public void The_store_links_are_the_package_pages_of_the_game()
    {
        // Both store links are built from GameInfo.Identifier, so a changed identifier moves them
        // together.
        Assert.Equal("market://details?id=" + GameInfo.Identifier, AllStrings.google_play);
        Assert.Equal(BuildSettings.StoreWebAddress + GameInfo.Identifier, AllStrings.http_app);
        Assert.StartsWith("https://", AllStrings.http_app);
        Assert.StartsWith("https://", AllStrings.privacyPolicy);
        Assert.Contains('@', BuildSettings.SupportEmail);
    }

    /// <summary>
    /// In a mailto link a plus is a literal character, so a blank sent as one would show up as
    /// "Duskblade+0.1.0". In the body, %3A is the colon and the two %0A are line breaks after
    /// "Message:".
    /// </summary>
    [Fact]
    public void The_support_mail_sends_blanks_as_percent_20_never_as_plus()
    {
        Assert.Equal(
            "mailto:support@duskblade.game?subject=Duskblade%200.1.0&body=Message%3A%0A%0A",
            SendMail.MailLink("support@duskblade.game"));

        using var menu = new Menu();
        var mail = menu.Game.World.CreateObject("Mail").AddComponent<SendMail>();
        mail.SendMailTo();
        var link = Assert.Single(menu.Opener.Links);
        Assert.StartsWith("mailto:" + BuildSettings.SupportEmail + "?subject=", link);
        Assert.DoesNotContain('+', link);
        Assert.DoesNotContain(' ', link);
    }

    [Fact]
    public void A_support_address_setting_with_blanks_makes_no_link_and_opens_nothing()
    {
        using var menu = new Menu();
        // The blank isn't escaped to rescue the address: the whole link is refused and logged, so
        // a setting can't add anything after the address.
        var mail = menu.Game.World.CreateObject("Mail").AddComponent<SendMail>(m => m.email = "support@duskblade.game -x");
        using var log = Log.Capture();
        mail.SendMailTo();
        Assert.Empty(menu.Opener.Started);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Refused to open the link", StringComparison.Ordinal));
    }

    [Fact]
    public void Share_copies_the_text_to_the_clipboard_says_so_and_ignores_a_second_press_while_busy()
    {
        var analytics = new RecordingAnalytics();
        using var menu = new Menu();
        menu.Game.Services.Analytics = analytics;
        var note = menu.Game.World.CreateObject("Note").AddComponent<UILabel>();
        var share = menu.Game.World.CreateObject("Share").AddComponent<NativeTextShare>(s => s.note = note);
        menu.Game.World.StepFrames(1);

        share.ShareText();
        // Pressed again within the same frame, while the first share is still busy. The single
        // analytics event below shows that it was ignored.
        share.ShareText();
        Assert.Equal(AllStrings.textShare + AllStrings.http_app, menu.Clipboard.Text);
        Assert.Equal(NativeTextShare.CopiedNote, note.Text);
        Assert.Single(analytics.Events);

        // The busy flag is released within these frames, after which a press counts again and
        // brings the events to 2.
        menu.Game.World.StepFrames(3);
        Assert.False(share.isProcessing);
        share.ShareText();
        Assert.Equal(2, analytics.Events.Count);

        // The note clears itself after NoteSeconds; the extra 0.1 s steps past that limit.
        menu.Game.World.StepSeconds(NativeTextShare.NoteSeconds + 0.1f);
        Assert.Equal("", note.Text);
        Assert.Empty(menu.Opener.Started);
    }

    [Fact]
    public void The_sign_in_check_logs_its_outcome()
    {
        using var game = new GameFixture();
        using var log = Log.Capture();
        // No sign-in succeeds in the fixture, so the check logs both the failed login and the
        // unauthenticated state.
        game.World.CreateObject("Check").AddComponent<TestGP>();
        game.World.StepFrames(2);
        Assert.True(log.Contains("Login failed for some reason"));
        Assert.True(log.Contains("NO AUTHENTICATED"));
    }
}
