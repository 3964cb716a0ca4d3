namespace Plorbix;

/// <summary>
/// The start scene: the title, the choice between moves and the timer, "Play", which fades to a new
/// game, and "Continue" while a stored game can be resumed. The loading screen and its spinner open it.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Canvas", Theme.Background);
        var menu = new GameObject("StartMenu", canvas);
        var start = menu.AddComponent(new StartMenu());

        Ui.Label(canvas, "Title", "PLORBIX", 160, Theme.Accent, new Vector2(0, 420), new Vector2(1000, 220), bold: true).shadowColor = new Color(0, 0, 0, 0.5f);
        Ui.Label(canvas, "Tagline", "Drag, merge, keep the board clear", Theme.BodySize, Theme.TextDim, new Vector2(0, 260), bold: false);

        var mode = Ui.Button(canvas, "ModeButton", "", new Vector2(640, 130), new Vector2(0, -20), Theme.PanelLight);
        mode.gameObject.AddComponent(new KButton { actionName = StartMenu.ModeAction, btn = mode });
        start.modeText = Ui.Label(mode.gameObject, "ModeButtonText", "", Theme.BodySize, Theme.TextLight, default, new Vector2(600, 120), bold: true);

        var play = Ui.Button(canvas, "PlayButton", "Play", new Vector2(640, 170), new Vector2(0, -220), Theme.Accent, Theme.BackgroundDeep, Theme.HeadingSize);
        play.gameObject.AddComponent(new KButton { actionName = "play", btn = play });
        var resume = Ui.Button(canvas, "ContinueButton", "Continue", new Vector2(640, 130), new Vector2(0, -420), Theme.Accent2, Theme.BackgroundDeep);
        resume.gameObject.AddComponent(new KButton { actionName = "continue", btn = resume });
        start.continueButton = resume.gameObject;

        BuildLoading(canvas);

        var fadeRoot = Ui.Canvas("FadeCanvas");
        fadeRoot.sortOrder = 100;
        GameScreensBuilder.BuildFade(fadeRoot, Name);
    }

    static void BuildLoading(GameObject canvas)
    {
        var root = Ui.Fill(canvas, "LoadScreen");
        root.AddComponent(new Image { color = Theme.BackgroundDeep });
        var spinner = Ui.Node(root, "Spinner", new Vector2(10, 10), new Vector2(0, 160));
        var anim = spinner.AddComponent(new AnimationLoading { sinCosV2 = new Vector2(300, 180), sizeCircle = 0.9f });
        float[] speeds = { 1.0f, 1.3f, 1.7f, 2.1f, 2.6f };
        foreach (var sp in speeds)
        {
            var dot = Ui.Node(spinner, "Oval", new Vector2(1, 1));
            var img = dot.AddComponent(new Image { ellipse = true, raycastTarget = false });
            anim.images.Add(new Oval(img, sp));
        }
        Ui.Label(root, "LoadTitle", "PLORBIX", Theme.TitleSize, Theme.TextLight, new Vector2(0, 160), new Vector2(1000, 180), bold: true);
        Ui.Panel(root, "LoadTrack", new Vector2(700, 24), new Vector2(0, -300), Theme.Panel, 12, raycast: false);
        var bar = Ui.Panel(root, "LoadBar", new Vector2(700, 24), new Vector2(0, -300), Theme.Accent, 12, raycast: false);
        bar.fillMethod = FillMethod.Horizontal;
        root.AddComponent(new LoadScreen { loadProgressImage = bar });
    }
}
