/*
 * Covers the keepers that outlive scene loads: coins and item locks in Setting, the test-mode flag
 * in Stats and the timers in KTimer. Each class registers a small scene and boots it with a
 * callback that fills the store before the first frame. The timer tests also replace KTimer's
 * clock with a static time they move by hand, so time away is the gap between that time and the
 * stored last_timer text. Time in play comes from stepping frames instead. FindAll serves both
 * classes to show that a reload leaves a single keeper.
 */
using System.Globalization;

namespace Plorbix.Tests.Progress;

public class CoinsTests
{
    const string Scene = "CoinsTestScene";

    /// <summary>A scene holding the coin keeper and the test-mode keeper, as the start scene does.</summary>
    static void Build(Scene s)
    {
        var holder = new GameObject("Keepers");
        var setting = new GameObject("Setting", holder).AddComponent(new Setting());
        // One free item and one that costs 100: at the first Init the free one is stored as 0,
        // open, and the other as 1, locked.
        setting.db.lockIdList = new() { new LockElement("1_0_0", 0), new LockElement("1_0_1", 100) };
        new GameObject("Stats").AddComponent(new Stats());
    }

    static HeadlessHost Boot(Action? before = null)
    {
        // Starting the scene does not stand in for Init: it is called here by hand, and must come
        // after Start because the keeper exists only then.
        SceneManager.Register(Scene, Build);
        var host = TestGame.Start(Scene, stored: before);
        Setting.Inst!.Init();
        return host;
    }

    [Fact]
    public void First_Init_prepares_the_store_and_a_second_leaves_the_locks_and_reloads_the_coins()
    {
        using var host = Boot();
        var s = Setting.Inst!;
        // The fallback of -1 tells a key that was never written from one stored as 0.
        Assert.Equal((0, 0, 0, 1), (PrefsStore.GetInt("version", -1), PrefsStore.GetInt("coin", -1), PrefsStore.GetInt("1_0_0", -1), PrefsStore.GetInt("1_0_1", -1)));
        Assert.True(s.GetOpenItem(1, 0, 0));
        Assert.False(s.GetOpenItem(1, 0, 1));
        // An id without a stored lock counts as open.
        Assert.True(s.GetOpenItem("never_listed"));

        s.coin.Value += s.db.coinForAds;
        // Assigning the coin value writes the store at once; 0 plus the reward gives 50.
        Assert.Equal(50, PrefsStore.GetInt("coin"));
        s.OnLockSaveItem(1, 0, 1, true);
        Assert.True(s.GetOpenItem(1, 0, 1));
        // Written past the keeper, whose own value is still 50, so the 70 below can come only from
        // the second Init.
        PrefsStore.SetInt("coin", 70);

        // The start scene again: its own copy gives way, the keeper survives and initialises again.
        SceneManager.LoadScene(Scene);
        host.Frames(2);
        Assert.Same(s, Setting.Inst);
        Assert.Single(FindAll<Setting>());
        s.Init();
        Assert.Equal(70, s.coin.Value);
        Assert.Equal(0, PrefsStore.GetInt("1_0_1", -1));
        // Init has now run twice; a change must still reach the store.
        s.coin.Value = 80;
        Assert.Equal(80, PrefsStore.GetInt("coin"));

        // A cleared store starts over.
        PrefsStore.DeleteAll();
        // Without its stored keys Init acts as at a first run: the coins go back to 0 and the item
        // opened above is locked again.
        s.Init();
        Assert.Equal((0, 1), (s.coin.Value, PrefsStore.GetInt("1_0_1", -1)));
    }

    [Fact]
    public void God_mode_opens_everything_and_prices_come_from_the_list()
    {
        using var host = Boot();
        var s = Setting.Inst!;
        Assert.Equal(100, s.GetCostItem(1, 0, 1));
        // An unlisted item costs 0 and logs a warning with the id, its three numbers joined by
        // underscores.
        Assert.Equal(0, s.GetCostItem(9, 9, 9));
        Assert.Contains(host.log.lines, l => l.level == LogLevel.Warning && l.message == "Цена не найдена <b>9_9_9</b>");
        Assert.True(s.db.IsContains("1_0_1"));
        Assert.False(s.db.IsContains("9_9_9"));

        // The free item is locked first, so both are closed and only OnLockAllItem can open them.
        s.OnLockSaveItem("1_0_0", false);
        s.OnLockAllItem();
        Assert.True(s.GetOpenItem(1, 0, 0));
        Assert.True(s.GetOpenItem(1, 0, 1));
    }

    [Fact]
    public void The_account_record_is_found_by_name_or_falls_back_with_an_error()
    {
        using var host = new HeadlessHost();
        var ab = new AccountBase();
        Assert.Equal("Tarnwick", ab.GetAccounts().value[1]);
        // A code the lookup does not find: it falls back to the first record and logs an error.
        ab.accounts[0].code = (AccountName)7;
        Assert.Same(ab.accounts[0], ab.GetAccounts());
        Assert.Contains("Не заданн аккаунт", host.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Test_mode_follows_the_command_line(bool flag, bool expected)
    {
        // The flag is set in the callback, before the scene starts, so that Stats finds it in
        // place.
        using var host = Boot(() => App.testMode = flag);
        Assert.Equal(expected, Stats.Inst!.stats.isTestMode);
        SceneManager.LoadScene(Scene);
        host.Frames(2);
        Assert.Single(FindAll<Stats>());
    }

    /// <summary>Every live component of the type, in the scene and among the objects that survive loads.</summary>
    internal static List<T> FindAll<T>() where T : Component
    {
        var roots = new List<GameObject>();
        SceneManager.CollectRoots(roots);
        var all = new List<T>();
        // The check keeps a copy that has given way out of the count.
        foreach (var r in roots) if (!r.IsDestroyed) r.GetComponentsInChildren(all);
        return all;
    }
}

public class KTimerTests
{
    const string Scene = "TimersTestScene";
    /// <summary>
    /// Shared by the tests of this class and moved by some of them, so expected times must be
    /// worked out from its current value and not from this date.
    /// </summary>
    static DateTime now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each timer stands for one rule: a plain maximum, a start at the maximum, no credit for time
    /// away, no maximum, and no counting while the game runs. Index 3 below is "open", so a timer
    /// inserted before it would take its 5 seconds.
    /// </summary>
    static void Build(Scene s)
    {
        var k = new GameObject("Timers").AddComponent(new KTimer());
        k.timers = new()
        {
            new Tmr { nameTimer = "cool", maxTime = 60 },
            new Tmr { nameTimer = "ready", maxTime = 30, isStartMaxTimer = true },
            new Tmr { nameTimer = "inGame", isOnlyInGame = true },
            new Tmr { nameTimer = "open" },
            new Tmr { nameTimer = "still", isCanGo = false },
        };
        k.timers[3].time.Value = 5;
    }

    /// <summary>Boots the timers with a fake clock; <paramref name="stored"/> fills the store first.</summary>
    static HeadlessHost Boot(Action? stored = null, string? dataDir = null)
    {
        SceneManager.Register(Scene, Build);
        return TestGame.Start(Scene, dataDir: dataDir, stored: () =>
        {
            // The clock must be replaced before the callback runs, because callbacks build their
            // stored texts from it through ClockText.
            KTimer.utcNow = () => now;
            stored?.Invoke();
        });
    }

    static float T(string name) => KTimer.Inst!.GetTimer(name)!.time.Value;
    static bool Off(string name) => KTimer.Inst!.GetTimer(name)!.isTimeOff.Value;
    /// <summary>
    /// The clock counts in milliseconds: 30 seconds ago is the clock less 30,000.
    /// </summary>
    static string ClockText(double secondsAgo) => KTimer.FormatClock(KTimer.Clock() - secondsAgo * 1000);

    [Fact]
    public void A_first_run_credits_nothing_and_a_start_at_max_timer_is_ready()
    {
        using var host = Boot();
        // With no last_timer in the store there is no span to credit.
        Assert.Equal(0, KTimer.Inst!.deltaTime);
        Assert.Equal((30f, true), (T("ready"), Off("ready")));
        Assert.InRange(T("open"), 5f, 5.1f);
        Assert.False(Off("cool"));
    }

    [Fact]
    public void Time_away_is_credited_up_to_the_maximum_except_to_in_game_timers()
    {
        using var host = Boot(() =>
        {
            PrefsStore.SetFloat("timer_cool", 50);
            PrefsStore.SetFloat("timer_ready", 3);
            PrefsStore.SetFloat("timer_inGame", 7);
            PrefsStore.SetFloat("timer_open", 1000);
            PrefsStore.SetFloat("timer_still", 2);
            PrefsStore.SetString("last_timer", ClockText(30));
        });
        var k = KTimer.Inst!;
        Assert.Equal(30f, k.deltaTime, 3);
        // 50 + 30 = 80. The timer was below its maximum of 60, so it gets the whole credit and is
        // then off, not cut back to 60.
        Assert.Equal((80f, true), (T("cool"), Off("cool")));
        // Stored once, so it no longer starts at its maximum.
        Assert.Equal(33f, T("ready"), 1);
        Assert.Equal(7f, T("inGame"), 1);
        Assert.Equal(1030f, T("open"), 1);
        // isCanGo holds back counting but not the credit: 2 + 30 = 32, and it is still 32 after
        // the step below.
        Assert.Equal(32f, T("still"), 3);

        host.Step(1);
        // A timer that is off stops counting, while "open" has no maximum and runs on.
        Assert.Equal(80f, T("cool"));
        Assert.Equal(32f, T("still"), 3);
        Assert.InRange(T("open"), 1030.9f, 1031.1f);
        Assert.False(Off("open"));
        Assert.InRange(T("inGame"), 7.9f, 8.1f);
    }

    [Fact]
    public void The_background_cycle_saves_and_credits_the_time_away()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-timers-" + Guid.NewGuid().ToString("N"));
        try
        {
            // All three runs share one folder, and each host is closed before the next starts, so
            // values pass between them only through the file.
            using (var host = Boot(dataDir: dir))
            {
                KTimer.Inst!.SetTimer("cool", 10);
                host.Minimise(true);
                // Read through a second store, which shows that minimising has already put the
                // value on disk.
                Assert.Equal(10f, new JsonPrefsStore(host.PrefsPath).GetFloat("timer_cool"), 1);
                now = now.AddSeconds(20);
                host.Minimise(false);
                Assert.Equal(30f, T("cool"), 1);
                // The 20 seconds away are withheld from the in-game timer.
                Assert.InRange(T("inGame"), 0f, 0.1f);

                KTimer.Inst!.SetTimer("cool", 40);
                // Closing stores 40 together with the clock. The 25 seconds that follow make 65 at
                // the next launch, past the maximum of 60.
                host.Close();
                now = now.AddSeconds(25);
            }
            using (var host = Boot(dataDir: dir))
            {
                Assert.Equal(65f, T("cool"), 1);
                Assert.True(Off("cool"));
            }
            // A clock that went backwards since the save at quit credits nothing.
            now = now.AddHours(-5);
            using (var host = Boot(dataDir: dir))
            {
                Assert.Equal(0, KTimer.Inst!.deltaTime);
                // The second run ended without Close, so its 65 was not stored and the 40 from the
                // first quit is read again.
                Assert.Equal(40f, T("cool"), 1);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_game_itself_keeps_one_timer_set_that_is_stored_at_quit_and_goes_on_at_the_next_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-timers-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Fake() { KTimer.utcNow = () => now; PrefsStore.SetInt("policy_accept", 1); }
            using (var host = TestGame.Start(StartScene.Name, dataDir: dir, stored: Fake))
            {
                host.Step(3.5f);
                var keeper = KTimer.Inst;
                Assert.NotNull(keeper);
                // Into a game: still the one keeper, still counting.
                host.Click("PlayButton");
                host.Step(0.4f);
                host.Click("NewGameButton");
                host.Step(3f);
                Assert.Equal(GameScene.Name, SceneManager.ActiveSceneName);
                Assert.Same(keeper, KTimer.Inst);
                host.Close();
                var stored = new JsonPrefsStore(host.PrefsPath);
                // The fake clock has stood still since the start, so the stored text equals the
                // current clock exactly.
                Assert.Equal(KTimer.FormatClock(KTimer.Clock()), stored.GetString("last_timer", ""));
                // The steps add up to 3.5 + 0.4 + 3 = 6.9 seconds of play; the range leaves room
                // for a few extra frames.
                Assert.InRange(stored.GetFloat("timer_play", 0), 6.8f, 7.1f);
            }
            now = now.AddMinutes(10);
            using (var host = TestGame.Start(StartScene.Name, dataDir: dir, stored: Fake))
            {
                // Time away is not time played.
                Assert.Equal(600f, KTimer.Inst!.deltaTime, 1);
                // The 600 seconds away are measured but not added to "play".
                Assert.InRange(T("play"), 6.8f, 7.2f);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Timer_lookups_and_new_maxima()
    {
        using var host = Boot();
        var k = KTimer.Inst!;
        // An unknown name gives null from each of the three calls and does not throw.
        Assert.Null(k.SetTimer("nope", 99));
        Assert.Null(k.GetTimer("nope"));
        Assert.Null(k.SetMaxTimer("nope", 1));
        k.SetTimer("cool", 20);
        Assert.False(Off("cool"));
        Assert.Same(k.GetTimer("cool"), k.SetMaxTimer("cool", 15));
        // A new maximum is judged at once: 20 is past 15, so the timer is off without a frame.
        Assert.True(Off("cool"));
        k.SetMaxTimer("cool", 0);
        // A maximum of 0 means none, so the timer is no longer off.
        Assert.False(Off("cool"));
    }

    [Fact]
    public void The_timers_survive_scene_loads_and_a_later_copy_gives_way()
    {
        using var host = Boot();
        var k = KTimer.Inst!;
        k.SetTimer("open", 100);
        SceneManager.LoadScene(Scene);
        host.Frames(2);
        Assert.Same(k, KTimer.Inst);
        Assert.Single(CoinsTests.FindAll<KTimer>());
        // The reloaded scene's copy brings 5 seconds for this timer; the surviving keeper's 100
        // must stand.
        Assert.InRange(T("open"), 100f, 100.1f);
    }

    [Fact]
    public void The_clock_text_does_not_depend_on_the_number_format()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Saved under a comma-decimal format, read back under a point-decimal one and the other way.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using (var host = Boot())
            {
                KTimer.Inst!.SaveTimers();
                var text = PrefsStore.GetString("last_timer");
                Assert.DoesNotContain(",", text);
                Assert.Equal(KTimer.Clock(), double.Parse(text, CultureInfo.InvariantCulture), 3);
            }

            // Texts earlier builds wrote in the device's own format still read as what they meant.
            double tenAgo = KTimer.Clock() - 10_000 + 0.5;
            string german = tenAgo.ToString(CultureInfo.GetCultureInfo("de-DE"));
            Assert.Contains(",", german);
            foreach (var reader in new[] { "de-DE", "en-US" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
                using var host = Boot(() => PrefsStore.SetString("last_timer", german));
                // Were the comma taken for a group separator, the time would come out far too
                // large, in the future, and nothing would be credited.
                Assert.InRange(KTimer.Inst!.deltaTime, 9.9f, 10.1f);
            }
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
