/*
 * Runs the menu against a local test server to check the two documents it fetches: a promotional
 * message, which may pay a reward, and a set of links that replaces the built-in ones. Menu
 * installs the addresses and limits before the scene loads; a test then waits for the reply,
 * clicks through the message panel or calls the link methods, and reads preferences, opened links
 * and the log. Replies arrive at no fixed game time, so tests wait for a condition with
 * StepUntilReal, and use StepSeconds for animations and reward delays. Failure cases check that
 * stored values and default links stay as they were.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Extras;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Scenes;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Extras;

public class RemoteContentTests : IDisposable
{
    /// <summary>
    /// Index 4 is newer than the 0 of an unseeded store, and each text has a Turkish and an English
    /// form that differ, so a test can tell which was picked.
    /// </summary>
    private const string Message = """
        { "showPromo": true, "msgIndex": 4, "link": "https://example.org/new-car",
          "btnText": "Aç", "btnTextEN": "Open", "messageText": "Yeni araba!", "messageTextEN": "A new car!",
          "isReward": true, "rewardAmount": 2500, "isButton": true }
        """;

    /// <summary>
    /// These addresses differ from the defaults set in Menu, so an assertion shows which set is in
    /// force.
    /// </summary>
    private const string LinksDoc = """
        { "facebook": "https://social.example/wheelhouse", "youtube": "https://video.example/wheelhouse",
          "instagram": "https://photos.example/wheelhouse", "privacyPolicy": "https://example.org/privacy" }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has its own server and
    /// hit counts start at zero.
    /// </summary>
    private readonly TestServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// An address left empty means that document is not fetched, so a test turns on just what it
    /// needs. The default links use a host of their own, which makes a kept default easy to
    /// recognise.
    /// </summary>
    private static MenuHost Menu(string links = "", string message = "", Action<PreferenceStore>? seed = null, float timeout = 5f,
        int maxBytes = 64 * 1024, bool offline = false)
        => new(seed, beforeLoad: h =>
        {
            new RemoteContentSettings
            {
                linksUrl = links, messageUrl = message, timeoutSeconds = timeout, maxBytes = maxBytes,
                facebook = "https://default.example/fb", youtube = "https://default.example/yt", instagram = "https://default.example/ig",
            }.Install(h.Context);
            // Set before the scene loads, because the fetches start with the menu.
            if (offline) h.Context.App.InternetReachability = NetworkReachability.NotReachable;
        });

    /// <summary>
    /// Looked up at each use instead of being kept, so it follows the scene that is loaded now. It
    /// is null when no such component exists, and using a member then throws.
    /// </summary>
    private static CrossPromotion Promo => EngineObject.FindObjectOfType<CrossPromotion>()!;

    [Fact]
    public void A_newer_message_is_offered_opened_once_and_pays_its_reward_once()
    {
        using var m = Menu(message: server.Serve("/msg.json", Message), seed: p => p.SetInt("money", 100));
        Assert.True(m.StepUntilReal(() => m.Active("Canvas/TopBar/MessageButton")));
        Assert.Equal("A new car!", Promo.messageText!.Value);
        Assert.Equal("Open", Promo.buttonText!.Value);

        // Opening the message is what marks it as read: its index goes into "msg" and the button
        // disappears, before any link is pressed.
        m.Click("Canvas/TopBar/MessageButton");
        Assert.Equal(4, m.Prefs.GetInt("msg"));
        Assert.False(m.Active("Canvas/TopBar/MessageButton"));
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/MessagePanel"));

        m.Click("Canvas/MessagePanel/LinkButton");
        Assert.Contains("https://example.org/new-car", m.Host.Context.App.OpenedLinks);
        // A second press during the wait must not start a second reward: 100 + 2500 gives 2600,
        // where two payments would give 5100.
        m.Click("Canvas/MessagePanel/LinkButton");
        // 0.9 s falls before the payment and 0.9 + 0.2 = 1.1 s after it, which brackets the delay
        // from both sides.
        m.Host.StepSeconds(0.9f);
        Assert.Equal(100, m.Prefs.GetInt("money"));
        m.Host.StepSeconds(0.2f);
        Assert.Equal(2600, m.Prefs.GetInt("money"));
        Assert.Equal(2600, UIManager.instance!.Money);
        Assert.Equal("+ 2,500", Promo.messageText.Value);
        Assert.False(m.Active("Canvas/MessagePanel/LinkButton"));
        // Two more seconds would reveal a late second payment, and show that a message with a
        // prize stays open until the player closes it.
        m.Host.StepSeconds(2f);
        Assert.Equal(2600, m.Prefs.GetInt("money"));
        Assert.True(m.Active("Canvas/MessagePanel"));

        m.Click("Canvas/MessagePanel/Close");
        m.Host.StepSeconds(0.35f);
        Assert.False(m.Active("Canvas/MessagePanel"));
    }

    [Fact]
    public void The_stored_language_picks_the_Turkish_texts()
    {
        // The document is the same as in the English test; just the seeded language preferences
        // differ, so they alone decide the texts.
        using var m = Menu(message: server.Serve("/msg.json", Message), seed: p => { p.SetInt("language", 1); p.SetInt("defaultLanguage", 1); });
        Assert.True(m.StepUntilReal(() => m.Active("Canvas/TopBar/MessageButton")));
        Assert.Equal("Yeni araba!", Promo.messageText!.Value);
        Assert.Equal("Aç", Promo.buttonText!.Value);
    }

    /// <summary>
    /// The first case has a newer index, 9 against 0, so the switch alone must hide it. The others
    /// are switched on but equal to the stored index (3 and 3) or below it (2 and 3): an offer
    /// needs a strictly greater index.
    /// </summary>
    [Theory]
    [InlineData("""{ "showPromo": false, "msgIndex": 9, "messageTextEN": "hidden" }""", 0)]
    [InlineData("""{ "showPromo": true, "msgIndex": 3, "messageTextEN": "old" }""", 3)]
    [InlineData("""{ "showPromo": true, "msgIndex": 2, "messageTextEN": "older" }""", 3)]
    public void A_message_that_is_switched_off_or_not_newer_shows_no_button(string doc, int storedMsg)
    {
        using var m = Menu(message: server.Serve("/m.json", doc), seed: p => p.SetInt("msg", storedMsg));
        // A hit proves that the request arrived, not that the reply was handled. The half second
        // that follows gives a wrongly shown button time to appear.
        Assert.True(m.StepUntilReal(() => server.Hits("/m.json") == 1 && Log.Recent.Count > 0));
        m.Host.StepSeconds(0.5f);
        Assert.False(m.Active("Canvas/TopBar/MessageButton"));
        Assert.Equal(storedMsg, m.Prefs.GetInt("msg"));
    }

    /// <summary>
    /// Builds a message with index 2, newer than an unseeded store, that varies in its reward
    /// alone. The invariant culture keeps the number valid JSON, minus sign included, on any
    /// machine.
    /// </summary>
    private static string Rewarding(int amount)
        => "{ \"showPromo\": true, \"msgIndex\": 2, \"link\": \"https://example.org/x\", \"messageTextEN\": \"Look\", \"btnTextEN\": \"Go\", "
         + "\"isReward\": true, \"rewardAmount\": " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"isButton\": true }";

    /// <summary>
    /// Needs a menu whose message is still unread. It returns straight after the press with no
    /// further step, so the caller's waits count from the start of the reward delay.
    /// </summary>
    private static void OpenMessageAndPressLink(MenuHost m)
    {
        Assert.True(m.StepUntilReal(() => m.Active("Canvas/TopBar/MessageButton")));
        m.Click("Canvas/TopBar/MessageButton");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MessagePanel/LinkButton");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_message_reward_lands_when_the_panel_is_closed_or_the_menu_left_during_its_wait(bool leaveTheMenu)
    {
        using var m = Menu(message: server.Serve("/r.json", Rewarding(2500)), seed: p => p.SetInt("money", 100));
        OpenMessageAndPressLink(m);
        float pressed = Time.GameTime;
        m.Click("Canvas/MessagePanel/Close");
        if (leaveTheMenu)
        {
            // Time for the message panel to close, then below for the game mode choice to open,
            // before each next click.
            m.Host.StepSeconds(0.35f);
            m.Click("Canvas/BottomMenu/Play");
            m.Host.StepSeconds(0.25f);
            m.Click("Canvas/GameMode/Drift");
            Assert.True(m.Host.StepUntil(() => m.Host.ActiveScene.BuildIndex == GameScenes.Drift, 5f));
            // Guards the case itself: had the delay run out in the menu, the payment would not
            // show that a reward outlives the scene.
            Assert.True(Time.GameTime - pressed < CrossPromotion.PrizeDelay, "the menu was left after the wait");
        }
        m.Host.StepSeconds(CrossPromotion.PrizeDelay + 0.1f);
        Assert.Equal(2600, m.Prefs.GetInt("money"));
        // Opening stored the index, so leaving during the wait does not make the message new
        // again.
        Assert.Equal(2, m.Prefs.GetInt("msg"));
    }

    /// <summary>
    /// The values sit on both sides of each limit: 0 and the cap are accepted, -1 and cap + 1 are
    /// not. The int extremes catch a check that overflows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(CrossPromotion.MaxReward, true)]
    [InlineData(CrossPromotion.MaxReward + 1, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    public void A_reward_outside_zero_to_the_cap_is_refused_with_one_log_line(int amount, bool paid)
    {
        using var m = Menu(message: server.Serve("/r.json", Rewarding(amount)), seed: p => p.SetInt("money", 100));
        OpenMessageAndPressLink(m);
        m.Host.StepSeconds(CrossPromotion.PrizeDelay + 0.5f);
        // The sum is formed for accepted amounts alone, so int.MaxValue is never added to 100. An
        // amount of 0 counts as paid although the purse does not change; the log and the panel
        // tell it from a refusal.
        Assert.Equal(paid ? 100 + amount : 100, m.Prefs.GetInt("money"));
        Assert.Equal(paid ? 0 : 1, Log.Recent.Count(e => e.Message.Contains("reward", StringComparison.OrdinalIgnoreCase)));
        // A refused reward leaves a message without a prize: its link closes the panel.
        Assert.Equal(paid, m.Active("Canvas/MessagePanel"));
    }

    [Fact]
    public void A_message_reward_into_a_purse_near_the_largest_value_fills_it_without_wrapping()
    {
        // The purse has room for 10 more and the cap is far above that, so the payment must stop
        // at int.MaxValue instead of wrapping negative.
        using var m = Menu(message: server.Serve("/r.json", Rewarding(CrossPromotion.MaxReward)), seed: p => p.SetInt("money", int.MaxValue - 10));
        OpenMessageAndPressLink(m);
        m.Host.StepSeconds(CrossPromotion.PrizeDelay + 0.1f);
        Assert.Equal(int.MaxValue, m.Prefs.GetInt("money"));
        Assert.Equal(int.MaxValue, UIManager.instance!.Money);
    }

    [Fact]
    public void A_message_without_reward_closes_when_its_link_opens_and_pays_nothing()
    {
        // The amount is 999 although isReward is false, so a payment would show that the flag was
        // ignored.
        const string doc = """{ "showPromo": true, "msgIndex": 1, "link": "https://example.org/x", "messageTextEN": "Look", "btnTextEN": "Go", "isReward": false, "rewardAmount": 999, "isButton": true }""";
        using var m = Menu(message: server.Serve("/n.json", doc));
        Assert.True(m.StepUntilReal(() => m.Active("Canvas/TopBar/MessageButton")));
        m.Click("Canvas/TopBar/MessageButton");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MessagePanel/LinkButton");
        // Longer than the reward delay, so a payment made by mistake would have landed by now.
        m.Host.StepSeconds(1.5f);
        Assert.False(m.Active("Canvas/MessagePanel"));
        Assert.Equal(0, m.Prefs.GetInt("money"));

        // Closed by its link, the message leaves the menu at the top level, where the back key asks to quit.
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/QuitPop"));
    }

    [Fact]
    public void A_message_opened_in_the_garage_leaves_the_back_key_idle_when_it_closes()
    {
        const string doc = """{ "showPromo": true, "msgIndex": 1, "messageTextEN": "News", "isButton": false }""";
        using var m = Menu(message: server.Serve("/g.json", doc));
        Assert.True(m.StepUntilReal(() => m.Active("Canvas/TopBar/MessageButton")));
        // The garage is opened first, so the message lies over it and closing must return there,
        // not to the top level of the menu.
        m.Click("Canvas/BottomMenu/Garage");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/TopBar/MessageButton");
        m.Host.StepSeconds(0.3f);
        m.Click("Canvas/MessagePanel/Close");
        m.Host.StepSeconds(0.4f);
        Assert.False(m.Active("Canvas/MessagePanel"));

        // Back at the top level this key would bring up the quit question. Here it must do
        // nothing: no question appears and the garage stays open.
        m.Host.PressKey(KeyCode.Escape);
        m.Host.StepSeconds(0.3f);
        Assert.False(m.Active("Canvas/QuitPop"));
        Assert.True(m.Active("Canvas/MainGarage"));
    }

    [Fact]
    public void A_message_without_button_opens_with_only_its_close_button()
    {
        // With isButton false the message is still offered and opened; what goes is the link
        // button, so Close is the way out.
        const string doc = """{ "showPromo": true, "msgIndex": 1, "messageTextEN": "Just news", "isButton": false }""";
        using var m = Menu(message: server.Serve("/b.json", doc));
        Assert.True(m.StepUntilReal(() => m.Active("Canvas/TopBar/MessageButton")));
        m.Click("Canvas/TopBar/MessageButton");
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Active("Canvas/MessagePanel"));
        Assert.False(m.Active("Canvas/MessagePanel/LinkButton"));
        Assert.True(m.Active("Canvas/MessagePanel/Close"));
    }

    /// <summary>
    /// The first value picks the address in the test below, the second is text that the log must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> BadMessages => new()
    {
        { "invalid", "Cannot serialize json to object" },
        { "array", "Cannot serialize json to object" },
        { "missing", "Load json file error: HTTP/1.1 404 Not Found" },
        { "silent", "Load json file error: Request timeout" },
        { "big", "Load json file error: Response is larger than 1024 bytes." },
        { "refused", "Load json file error: Refused to request 'file:///etc/passwd'" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_message_document_changes_nothing_and_says_why(string kind, string logged)
    {
        // These are served in each case, though a case requests one address at most. "missing" is
        // left out on purpose, which gives the 404.
        server.Serve("/invalid", "{ \"showPromo\": tru");
        server.Serve("/array", "[1, 2, 3]");
        server.Serve("/big", "{ \"showPromo\": true, \"msgIndex\": 7, \"messageTextEN\": \"" + new string('x', 4000) + "\" }");
        string url = kind switch
        {
            "silent" => server.SilentUrl,
            "refused" => "file:///etc/passwd",
            _ => server.Root + "/" + kind,
        };
        // The limit of 1024 bytes is well under the 4000 letters of the "big" body. The short
        // timeout lets the "silent" case fail long before the 5 s allowed for the log line.
        using var m = Menu(message: url, timeout: 0.5f, maxBytes: 1024);
        // Taken once the menu has loaded, so values written during loading are not mistaken for an
        // effect of the bad document.
        var before = StoreSnapshot.Take(m.Prefs);
        Assert.True(m.StepUntilReal(() => Log.Contains(logged), 5f), string.Join("\n", Log.Recent.Select(e => e.Message)));
        // A few frames after the log line, so that a button shown in spite of the failure would be
        // seen.
        m.Host.StepFrames(3);
        Assert.False(m.Active("Canvas/TopBar/MessageButton"));
        Assert.Equal(before, StoreSnapshot.Take(m.Prefs));
        // A bad document is an expected condition and must be logged below the error level.
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Appends raw bytes after the UTF-8 text, which allows sequences that encoding a string would
    /// not produce. For example, 0xC3 opens a two-byte character but 0x28 cannot continue it, and
    /// 0xFF never occurs in UTF-8.
    /// </summary>
    private static byte[] Body(string text, params byte[] tail) => System.Text.Encoding.UTF8.GetBytes(text).Concat(tail).ToArray();

    /// <summary>Documents that read as the right shape only to a lenient reader.</summary>
    public static TheoryData<string, byte[], byte[]> LooseDocuments => new()
    {
        { "trailing comma", Body("""{ "showPromo": true, "msgIndex": 9, "messageTextEN": "x", }"""),
            Body("""{ "facebook": "https://bad.example/fb", "youtube": "", "instagram": "", }""") },
        { "comment", Body("""{ /* hi */ "showPromo": true, "msgIndex": 9 }"""),
            Body("""{ "facebook": "https://bad.example/fb" } // hi""") },
        { "single quotes", Body("""{ 'showPromo': true, 'msgIndex': 9 }"""),
            Body("""{ 'facebook': 'https://bad.example/fb' }""") },
        { "invalid UTF-8", Body("""{ "showPromo": true, "msgIndex": 9, "messageTextEN": "caf""", 0xC3, 0x28, (byte)'"', (byte)'}'),
            Body("""{ "facebook": "https://bad.example/fb", "youtube": "x""", 0xFF, (byte)'"', (byte)'}') },
    };

    [Theory]
    [MemberData(nameof(LooseDocuments))]
    public void Documents_that_are_not_strict_JSON_change_nothing(string label, byte[] message, byte[] links)
    {
        using var m = Menu(links: server.Serve("/loose-links", links), message: server.Serve("/loose-msg", message));
        var before = StoreSnapshot.Take(m.Prefs);
        // Both documents are loose in the same way and are fetched in the same run. The log line
        // may come before the links reply has been handled, hence the further 0.3 s.
        Assert.True(m.StepUntilReal(() => Log.Contains("Cannot serialize json to object") && server.Hits("/loose-links") == 1), label);
        m.Host.StepSeconds(0.3f);
        Assert.False(m.Active("Canvas/TopBar/MessageButton"), label);
        // A rejected document must be dropped whole: its facebook entry is readable to a lenient
        // parser, yet the default address stays and nothing is marked as cached.
        Assert.False(LinkFromWeb.isCached, label);
        Assert.Equal("https://default.example/fb", LinkFromWeb.facebook);
        Assert.Equal(before, StoreSnapshot.Take(m.Prefs));
    }

    [Fact]
    public void A_links_document_with_a_byte_order_mark_is_read()
    {
        // EF BB BF is the UTF-8 byte order mark. It is not part of JSON, so the reader has to skip
        // it before parsing.
        string url = server.Serve("/bom-links", Body("", 0xEF, 0xBB, 0xBF).Concat(Body(LinksDoc)).ToArray());
        using var m = Menu(links: url);
        Assert.True(m.StepUntilReal(() => LinkFromWeb.isCached));
        Assert.Equal("https://social.example/wheelhouse", LinkFromWeb.facebook);
    }

    [Fact]
    public void The_links_document_replaces_the_defaults_once_per_run()
    {
        string url = server.Serve("/links.json", LinksDoc);
        using var m = Menu(links: url);
        Assert.True(m.StepUntilReal(() => LinkFromWeb.isCached));
        Assert.Equal("https://social.example/wheelhouse", LinkFromWeb.facebook);
        Assert.Equal("https://video.example/wheelhouse", LinkFromWeb.youtube);
        Assert.Equal("https://photos.example/wheelhouse", LinkFromWeb.instagram);

        // Loads the menu again. The cached flag is static and outlives the scene, so the new
        // LinkFromWeb must not fetch again.
        m.Host.LoadScene(0);
        m.Host.StepSeconds(0.5f);
        // No message address is set, so the links request is the only one that can be counted
        // here.
        Assert.Equal(1, m.Host.Context.App.WebRequestsSent);
        Assert.Equal(1, server.Hits("/links.json"));
        // Found again after the reload, because the earlier component belonged to the scene that
        // was replaced.
        EngineObject.FindObjectOfType<LinkFromWeb>()!.Youtube();
        Assert.Equal("https://video.example/wheelhouse", m.Host.Context.App.OpenedLinks[^1]);
    }

    /// <summary>
    /// A null means that the case checks no log line.
    /// </summary>
    [Theory]
    [InlineData("missing", "HTTP/1.1 404 Not Found")]
    [InlineData("invalid", null)]
    public void A_failed_links_fetch_keeps_the_defaults_and_is_tried_again_next_time(string path, string? logged)
    {
        server.Serve("/invalid", "not json");
        using var m = Menu(links: server.Root + "/" + path);
        // The hit comes before the reply is processed; the short step after it lets a wrong result
        // show before the flag and the default are checked.
        Assert.True(m.StepUntilReal(() => server.Hits("/" + path) == 1));
        m.Host.StepSeconds(0.2f);
        if (logged is not null) Assert.True(m.StepUntilReal(() => Log.Recent.Any(e => e.Message == logged)));
        Assert.False(LinkFromWeb.isCached);
        Assert.Equal("https://default.example/fb", LinkFromWeb.facebook);
        // A failed fetch leaves isCached false, so loading the menu again sends a second request.
        // This is the reverse of the successful case, where the count stays at 1.
        m.Host.LoadScene(0);
        Assert.True(m.StepUntilReal(() => server.Hits("/" + path) == 2));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("")]
    public void Links_that_are_not_web_addresses_are_never_opened(string link)
    {
        // In a raw string with two dollar signs, single braces are literal JSON and double braces
        // insert the link.
        string url = server.Serve("/links.json", $$"""{ "facebook": "{{link}}", "youtube": "{{link}}", "instagram": "{{link}}" }""");
        using var m = Menu(links: url);
        // The document is accepted and cached whatever its links hold; the address is checked when
        // a link is about to be opened.
        Assert.True(m.StepUntilReal(() => LinkFromWeb.isCached));
        var links = EngineObject.FindObjectOfType<LinkFromWeb>()!;
        links.Facebook();
        links.Youtube();
        links.Instagram();
        Assert.Empty(m.Host.Context.App.OpenedLinks);
        // An empty link is no link at all: nothing is refused, nothing logged.
        Assert.Equal(link.Length > 0, Log.Recent.Any(e => e.Message.StartsWith("Refused to open link", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fresh_install_makes_no_request_and_says_so_once_per_run()
    {
        // Built without Menu, so no remote settings are installed by the test.
        using var m = new MenuHost();
        m.Host.StepSeconds(0.5f);
        // The second load is what gives the single-note check its meaning: a note written per load
        // would appear twice.
        m.Host.LoadScene(0);
        m.Host.StepSeconds(0.5f);
        // No address is the normal case of a fresh install: a note, not a warning on every menu load.
        var note = Assert.Single(Log.Recent, e => e.Message == "Load json file error: no message address is set");
        Assert.Equal(LogLevel.Info, note.Level);
        Assert.Contains(Log.Recent, e => e.Message == "No links address is set; keeping the built-in links.");
        Assert.False(m.Active("Canvas/TopBar/MessageButton"));
        Assert.Equal(0, server.Hits("/msg.json"));
    }

    [Fact]
    public void Without_internet_nothing_is_fetched()
    {
        // Both addresses are valid and served, so the missing connection is the sole reason for
        // not fetching. The two log lines below are one for each document.
        string msg = server.Serve("/msg.json", Message);
        string links = server.Serve("/links.json", LinksDoc);
        using var m = Menu(links: links, message: msg, offline: true);
        m.Host.StepSeconds(0.5f);
        Assert.Equal(2, Log.Recent.Count(e => e.Message == "Error. Check internet connection!"));
        Assert.Equal(0, m.Host.Context.App.WebRequestsSent);
    }

    [Fact]
    public void The_addresses_come_from_a_settings_file_beside_the_preferences_then_the_environment_then_the_command_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wheelhouse-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, RemoteContentSettings.FileName),
                """{ "linksUrl": "https://file.example/links", "messageUrl": "https://file.example/msg", "youtube": "https://file.example/yt", "timeoutSeconds": 3 }""");
            // Passed in as a lookup function, so the test does not touch the environment of the
            // process.
            var env = new Dictionary<string, string?> { ["WHEELHOUSE_MESSAGE_URL"] = "https://env.example/msg" };
            // Each setting shows one layer: linksUrl comes from the file alone, messageUrl is in
            // the file and the environment, youtube in the file and the arguments, and the later
            // source wins. The unrelated "--scene 0" must be passed over.
            var s = RemoteContentSettings.Load(dir, new[] { "--scene", "0", "--youtube", "https://args.example/yt" }, k => env.GetValueOrDefault(k));
            Assert.Equal("https://file.example/links", s.linksUrl);
            Assert.Equal("https://env.example/msg", s.messageUrl);
            Assert.Equal("https://args.example/yt", s.youtube);
            Assert.Equal("", s.facebook);
            Assert.Equal(3f, s.timeoutSeconds);

            // A file that cannot be parsed does not stop loading: the settings fall back to their
            // defaults and a log line names the file.
            File.WriteAllText(Path.Combine(dir, RemoteContentSettings.FileName), "{ broken");
            var fallback = RemoteContentSettings.Load(dir, Array.Empty<string>(), _ => null);
            Assert.Equal("", fallback.linksUrl);
            Assert.Contains(Log.Recent, e => e.Message.Contains("remote.json", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
