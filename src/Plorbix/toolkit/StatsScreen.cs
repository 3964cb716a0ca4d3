using System.Globalization;
using Plorbix.Progress;

namespace Plorbix.Toolkit;

/// <summary>
/// The statistics panel of both scenes: games played, best and average per mode, time played and a chart
/// of the last games' scores, read from the history each time it opens. Opened by the "stats" action.
/// </summary>
public sealed class StatsScreen : Component, IUpdatable
{
    public GameObject mainObj = null!;
    public Text gamesText = null!, timeText = null!;
    public Text timerBestText = null!, timerAverageText = null!, stepBestText = null!, stepAverageText = null!;
    public GameObject chart = null!;
    public GameObject emptyObj = null!;
    public readonly List<Image> bars = new();
    public Image averageLine = null!;
    public Text averageText = null!;
    public Text bestText = null!;
    /// <summary>The figures last shown.</summary>
    public HistoryStats? shown;
    /// <summary>The "Watch" of each mode's best game, shown when its replay is kept.</summary>
    public GameObject? watchStep, watchTimer;

    public static readonly Caption Watch = ("Watch", "Смотреть"),
        NotKept = ("That game's replay is no longer kept: the last 20 games and the best of each mode are.",
            "Повтор этой игры уже не хранится: хранятся последние 20 игр и лучшая в каждом режиме."),
        NoReplay = ("There is no replay of that game.", "У этой игры нет повтора.");

    /// <summary>
    /// A replay file the player asked to watch (a bar of the chart, or a mode's best). Whoever plays replays
    /// answers; the panel only says which.
    /// </summary>
    public static Subject<string> watchAsked { get; private set; } = new();

    static StatsScreen() => ProcessState.Register(static () => watchAsked = new Subject<string>());

    public static StatsScreen? Inst => SceneInst<StatsScreen>.Get();

    protected override void Start()
    {
        KButton.onClick.BindTo(this, static (c, self) =>
        {
            if (c.actionName == ButtonActions.Stats) self.Show();
            else if (c.actionName == ButtonActions.StatsClose) self.Hide();
            else if (c.actionName == ButtonActions.WatchBestStep) self.WatchBest(HistoryEntry.ModeStep);
            else if (c.actionName == ButtonActions.WatchBestTimer) self.WatchBest(HistoryEntry.ModeTimer);
        });
    }

    /// <summary>The back key closes the panel and goes no further.</summary>
    public void Update()
    {
        if (mainObj.activeInHierarchy && Input.TakeBack()) Hide();
    }

    public void Show()
    {
        KSound.Click();
        Fill(HistoryStats.From(GameHistory.ReadAll()));
        mainObj.SetActive(true);
    }

    public void Hide()
    {
        KSound.Click();
        mainObj.SetActive(false);
    }

    void WatchBest(string mode)
    {
        if (ReplayFiles.Best(mode) is { } path) Ask(path);
        else KToast.Show(LanguageController.IsRussian ? NoReplay.ru : NoReplay.en);
    }

    /// <summary>The game of the chart's bar <paramref name="i"/>: watched when its replay is kept.</summary>
    public void WatchGame(int i)
    {
        if (shown is not { } s || i < 0 || i >= s.lastReplay.Count) return;
        var name = s.lastReplay[i];
        var path = name is null ? null : Path.Combine(ReplayFiles.Folder, Path.GetFileName(name));
        if (path is not null && File.Exists(path)) Ask(path);
        else KToast.Show(LanguageController.IsRussian ? (name is null ? NoReplay.ru : NotKept.ru) : (name is null ? NoReplay.en : NotKept.en));
    }

    void Ask(string path)
    {
        KSound.Click();
        mainObj.SetActive(false);
        watchAsked.OnNext(path);
    }

    public void Fill(HistoryStats s)
    {
        watchStep?.SetActive(ReplayFiles.Best(HistoryEntry.ModeStep) is not null);
        watchTimer?.SetActive(ReplayFiles.Best(HistoryEntry.ModeTimer) is not null);
        shown = s;
        gamesText.text = s.games.ToString(CultureInfo.InvariantCulture);
        timeText.text = Duration(s.seconds);
        (timerBestText.text, timerAverageText.text) = Figures(s.timer);
        (stepBestText.text, stepAverageText.text) = Figures(s.step);

        bool empty = s.last.Count == 0;
        emptyObj.SetActive(empty);
        chart.SetActive(!empty);
        if (empty) return;
        var area = chart.rect.size;
        int top = Math.Max(1, s.last[s.lastBest]);
        float slot = area.X / HistoryStats.ChartGames, width = MathF.Max(2, slot * 0.7f);
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            bar.gameObject.SetActive(i < s.last.Count);
            if (i >= s.last.Count) continue;
            // A game of no points still shows as a sliver, so the chart never looks cut off.
            float h = MathF.Max(4, area.Y * s.last[i] / top);
            bar.rect.size = new Vector2(width, h);
            bar.rect.localPosition = new Vector3(-area.X / 2 + slot * (i + 0.5f), -area.Y / 2 + h / 2, 0);
            bar.color = i == s.lastBest ? Theme.Accent : Theme.Accent2.WithAlpha(0.75f);
        }
        if (chart.GetComponent<StatsChartFocus>() is { } keys) keys.chosen = s.lastBest;
        var best = bars[s.lastBest].rect;
        // The best's figure sits over its bar, kept inside the chart's edges.
        float bx = Math.Clamp(best.localPosition.X, -area.X / 2 + bestText.rect.size.X / 2, area.X / 2 - bestText.rect.size.X / 2);
        bestText.text = s.last[s.lastBest].ToString(CultureInfo.InvariantCulture);
        bestText.rect.localPosition = new Vector3(bx, MathF.Min(area.Y / 2 + bestText.rect.size.Y / 2, best.localPosition.Y + best.size.Y / 2 + bestText.rect.size.Y / 2), 0);
        float ay = -area.Y / 2 + (float)(area.Y * s.lastAverage / top);
        averageLine.rect.localPosition = new Vector3(0, ay, 0);
        averageText.text = string.Format(CultureInfo.InvariantCulture, LanguageController.GetString("stats_average_line"), Math.Round(s.lastAverage));
    }

    static (string best, string average) Figures(HistoryStats.ModeStats m) =>
        m.games == 0 ? ("—", "—") : (m.best.ToString(CultureInfo.InvariantCulture), m.average.ToString(CultureInfo.InvariantCulture));

    /// <summary>Time played as the player reads it: minutes under an hour, hours and minutes above.</summary>
    public static string Duration(double seconds)
    {
        long minutes = (long)(seconds / 60);
        if (minutes < 60) return string.Format(CultureInfo.InvariantCulture, LanguageController.GetString("stats_minutes"), minutes);
        return string.Format(CultureInfo.InvariantCulture, LanguageController.GetString("stats_hours"), minutes / 60, minutes % 60);
    }

    /// <summary>Builds the panel, closed, on <paramref name="parent"/> (a full-canvas object drawn over the screens it opens from).</summary>
    public static StatsScreen Build(GameObject parent)
    {
        var (panel, card) = Kit.Modal(parent, "Stats", "StatsCard", new Pad(50, 35, 52), 30);
        panel.SetActive(false);
        Kit.Label(card, "StatsHeading", ("Statistics", "Статистика"), Theme.HeadingSize, Theme.TextLight, bold: true);

        var totals = Kit.Row(card, "StatsTotals", 30);
        var games = Figure(totals, "StatsGames", ("Games played", "Сыграно игр"));
        var time = Figure(totals, "StatsTime", ("Time played", "Время в игре"));

        var modes = Kit.Row(card, "StatsModes", 30);
        var (timerBest, timerAverage, watchTimer) = Mode(modes, "StatsTimer", ("Timer", "Таймер"), ButtonActions.WatchBestTimer);
        var (stepBest, stepAverage, watchStep) = Mode(modes, "StatsStep", ("Steps", "Ходы"), ButtonActions.WatchBestStep);

        Kit.Gap(card, 10);
        Kit.Label(card, "StatsChartHeading", ("Last 50 games", "Последние 50 игр"), Theme.BodySize, Theme.TextLight, bold: true);
        var chartBox = Kit.Panel(card, "StatsChartBox", new Vector2(840, 480), default, Theme.BackgroundDeep, Theme.Radius, raycast: false).gameObject;
        // Room above the tallest bar for the best's figure.
        var chart = Kit.Node(chartBox, "StatsChart", new Vector2(780, 340), new Vector2(0, -40));
        var bars = new List<Image>();
        for (int i = 0; i < HistoryStats.ChartGames; i++)
        {
            var bar = Kit.Panel(chart, "StatsBar" + i, new Vector2(10, 10), default, Theme.Accent2, 3);
            // A bar is a game of the history: a click on it plays the game back.
            bar.gameObject.AddComponent(new StatsBar { index = i });
            bar.gameObject.SetActive(false);
            bars.Add(bar);
        }
        // The whole chart takes presses, so the keys' focus finds it in reach whatever height its middle bar has.
        chart.AddComponent(new Image { color = Color.clear, raycastTarget = true });
        chart.AddComponent(new StatsChartFocus { bars = bars });
        var line = Kit.Panel(chart, "StatsAverageLine", new Vector2(chart.rect.size.X + 20, 5), default, Theme.Danger, 2, raycast: false);
        var averageText = Kit.Text(chartBox, "StatsAverageText", "", Theme.SmallSize - 4, Theme.Danger, box: new Vector2(560, 50), align: TextAlign.Right);
        Layout.Pin(averageText, 1, 1, 30, 14);
        var bestText = Kit.Text(chart, "StatsBestText", "", Theme.SmallSize - 4, Theme.Accent, box: new Vector2(140, 44), bold: true);
        var empty = Kit.Label(chartBox, "StatsEmpty", ("No games yet. Your scores will show here once you have played.",
            "Игр пока нет. Здесь появятся ваши очки, когда вы сыграете."), Theme.BodySize * 0.8f, Theme.TextDim, box: new Vector2(720, 200)).gameObject;

        Kit.Gap(card, 10);
        Kit.Named(card, "StatsClose", ButtonActions.StatsClose, ("Close", "Закрыть"), new Vector2(400, 120), Theme.Accent, Kit.Dark);

        var screen = new GameObject("StatsController", parent).AddComponent(new StatsScreen
        {
            mainObj = panel, gamesText = games, timeText = time, timerBestText = timerBest, timerAverageText = timerAverage,
            stepBestText = stepBest, stepAverageText = stepAverage, chart = chart, emptyObj = empty, averageLine = line,
            averageText = averageText, bestText = bestText, watchStep = watchStep, watchTimer = watchTimer,
        });
        screen.bars.AddRange(bars);
        return screen;
    }

    /// <summary>The width of what a figure's or a mode's box holds.</summary>
    const float BoxInside = 380;

    static Text Figure(GameObject line, string name, Caption caption)
    {
        var box = Kit.Box(line, name + "Box", Theme.BackgroundDeep, new Pad(18, 20, 16), 6).gameObject;
        Kit.Label(box, name + "Caption", caption, Theme.SmallSize, Theme.TextDim, box: new Vector2(BoxInside, 60), bold: true);
        return Kit.Text(box, name + "Text", "", Theme.HeadingSize, Theme.TextLight, box: new Vector2(BoxInside, 90), bold: true);
    }

    static (Text best, Text average, GameObject watch) Mode(GameObject line, string name, Caption mode, string watchAction)
    {
        var box = Kit.Box(line, name + "Box", Theme.Panel.WithAlpha(0.6f), new Pad(20, 20, 8), 12).gameObject;
        var head = Kit.Node(box, name + "Head", new Vector2(BoxInside, 70));
        Layout.Pin(Kit.Label(head, name + "Title", mode, Theme.BodySize, Theme.Accent2, box: new Vector2(200, 70), align: TextAlign.Left, bold: true), -1, 0);
        // The best game of the mode played back.
        var watch = Layout.Pin(Kit.Named(head, name + "Watch", watchAction, Watch, new Vector2(170, 60), Theme.Accent2, Kit.Dark, Theme.SmallSize - 6), 1, 0);
        var best = Row(box, name + "Best", ("Best", "Лучший"), Theme.Accent);
        var average = Row(box, name + "Average", ("Average", "Средний"), Theme.TextLight);
        return (best, average, watch.gameObject);
    }

    static Text Row(GameObject box, string name, Caption caption, Color valueColor)
    {
        var row = Kit.Node(box, name + "Row", new Vector2(BoxInside, 64));
        Layout.Pin(Kit.Label(row, name + "Caption", caption, Theme.SmallSize, Theme.TextDim, box: new Vector2(200, 60), align: TextAlign.Left), -1, 0);
        var value = Layout.Pin(Kit.Text(row, name + "Text", "", Theme.BodySize, valueColor, box: new Vector2(180, 64), align: TextAlign.Right, bold: true), 1, 0);
        return value;
    }
}
