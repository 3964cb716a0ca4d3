/*
 * Times one still or nearly still picture drawn over and over. Main reads the options, opens the
 * window, loads the font, then loops: each pass sets the scale k on a Picture and calls the one
 * scene method chosen, and the scenes draw through Box, Label and Tile, which turn canvas units
 * into pixels with k. The order matters: window flags go in before the window opens, the font
 * loads after it, and k is set before a scene draws. With --frames the loop ends by itself;
 * otherwise it runs until the window is closed.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// A bare Raylib-cs program that opens the game's window and draws roughly the picture of one of its
/// screens every frame, the plain way: Raylib's own shape calls, one font loaded with Raylib's default
/// character set, 4× multisampling for smooth edges unless --no-msaa (then the edges are jagged). It is
/// the yardstick for the game's drawing cost, start-up and memory (bench/compare-drawing.py runs both).
/// The scene "clear" only clears and presents: the floor every program pays.
///
///     dotnet BareRaylib.dll --scene game|start|title|clear [--frames N] [--font-dir DIR] [--no-msaa] [--screenshot FILE]
/// </summary>
public static class Program
{
    /// <summary>
    /// Half the 1080 × 1920 canvas on each side, so an unshrunk window of 960 rendered lines gives
    /// k = 0.5.
    /// </summary>
    const int Width = 540, Height = 960;

    public static int Main(string[] args)
    {
        string scene = "game";
        int frames = 0;
        string fontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        bool msaa = true;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            // An option that needs a value matches only when another argument follows, so a
            // trailing "--scene" falls through to the default case and exits with 2. The following
            // argument is taken whatever it looks like: "--scene --no-msaa" makes "--no-msaa" the
            // scene name, which the check after the loop rejects.
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: scene = args[++i].ToLowerInvariant(); break;
                // Zero, a negative count or text that is no number fails the guard and is reported
                // as a bad --frames. The value 0 is thereby left to mean "no limit".
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                case "--font-dir" when i + 1 < args.Length: fontDir = args[++i]; break;
                case "--no-msaa": msaa = false; break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"BareRaylib: unknown or incomplete argument {args[i]}");
                    Console.Error.WriteLine("usage: BareRaylib --scene game|start|title|clear [--frames N] [--font-dir DIR] [--no-msaa] [--screenshot FILE]");
                    return 2;
            }
        }
        if (scene is not ("game" or "start" or "title" or "clear"))
        {
            Console.Error.WriteLine($"BareRaylib: no scene {scene} (game, start, title, clear)");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        // Raylib reads these flags while it creates the window; multisampling in particular can't
        // be added afterwards.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, "BareRaylib");
        if (!Raylib.IsWindowReady()) return 1;
        // The game shrinks its window to 90 % of a smaller monitor; do the same so both draw as many pixels.
        int mon = Raylib.GetCurrentMonitor();
        // The tighter of the two directions decides, and the cap of 1 means the window only ever
        // shrinks. On a 1366 × 768 monitor the height gives 768 × 0.9 / 960 = 0.72, so the window
        // becomes 388 × 691.
        float fit = MathF.Min(1f, MathF.Min(Raylib.GetMonitorWidth(mon) * 0.9f / Width, Raylib.GetMonitorHeight(mon) * 0.9f / Height));
        if (fit < 1f) Raylib.SetWindowSize((int)(Width * fit), (int)(Height * fit));
        Raylib.InitAudioDevice();
        // A counted run has no frame cap, so its speed shows the drawing cost; an open-ended run
        // is held to 60 a second.
        Raylib.SetTargetFPS(frames > 0 ? 0 : 60);

        // A file with "Bold" in its path sorts first, and without one any other .ttf will do. A
        // missing or empty folder gives null, and Raylib's built-in font is used.
        var fontFile = Directory.Exists(fontDir)
            ? Directory.GetFiles(fontDir, "*.ttf").OrderBy(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 0 : 1).FirstOrDefault()
            : null;
        var font = fontFile is not null ? Raylib.LoadFontEx(fontFile, 96, null, 0) : Raylib.GetFontDefault();
        // Text of many sizes is drawn from this one 96-pixel atlas, mostly scaled down. Trilinear
        // filtering blends between mipmap levels, so they must exist before the filter is set, and
        // both steps come before the font is handed to Picture.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var picture = new Picture(font);
        // Counting starts at 1, so --frames 10 draws frames 1 to 10 and leaves after the tenth is
        // presented.
        for (long frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Hex(0x12152B));
            // Worked out anew every frame because the window can be resized. Only the height
            // counts, so a window of another shape shows spare room or a cut at its right side.
            picture.k = Raylib.GetRenderHeight() / 1920f;
            // "clear" has no case: nothing is drawn beyond the cleared background.
            switch (scene)
            {
                case "game": picture.Game(); break;
                case "start": picture.Start(); break;
                case "title": picture.Title(frame); break;
            }
            // Never true without --frames, so a screenshot is written only in a counted run.
            bool last = frames > 0 && frame >= frames;
            if (last && shot is not null)
            {
                // Raylib collects shapes in a batch and sends them later. Without this flush the
                // image would lack whatever is still queued, and it has to be read before
                // EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            // Printed after EndDrawing, so the time includes presenting the frame as well as
            // loading the runtime, window, audio and font.
            if (frame == 1)
                Console.WriteLine($"First frame on screen {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            if (last) break;
        }
        // The font's texture belongs to the graphics context, which CloseWindow destroys, so it is
        // released first.
        Raylib.UnloadFont(font);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Takes 0xRRGGBB; each cast keeps the lowest eight bits after the shift. 0xFFB23F becomes 255,
    /// 178, 63.
    /// </summary>
    static Color Hex(uint rgb, int a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)a);

    /// <summary>The pictures, in the game's canvas units (1080 × 1920, y down here) scaled by <see cref="k"/>.</summary>
    sealed class Picture(Font font)
    {
        /// <summary>
        /// Pixels per canvas unit. Main overwrites the starting value before each picture.
        /// </summary>
        public float k = 0.5f;
        static readonly Color Background = Hex(0x1B1F3B), Panel = Hex(0x2A3060), Board = Hex(0x232852), Cell = Hex(0x2E3466),
            Accent = Hex(0xFFB23F), Accent2 = Hex(0x4FD1C5), TextLight = Hex(0xF4F5FF), TextDim = Hex(0xA8AEDB), Deep = Hex(0x12152B);

        static readonly Color[] Tiles = { Hex(0xFF5A1F), Hex(0xFFD21F), Hex(0x9BF21F), Hex(0x1FF2A0), Hex(0x1FC8FF) };

        void Box(float x, float y, float w, float h, float radius, Color c)
        {
            var r = new Rectangle(x * k, y * k, w * k, h * k);
            // Raylib wants roundness as a share of half the shorter side, not a radius. A 420 ×
            // 104 box with radius 52 gives 52 / 104 × 2 = 1, a full pill; larger radii are clamped
            // to that. The scale k cancels out of the ratio.
            float round = Math.Clamp(radius / MathF.Min(w, h) * 2f, 0f, 1f);
            if (round <= 0) Raylib.DrawRectangleRec(r, c);
            else Raylib.DrawRectangleRounded(r, round, 0, c);
        }

        void Label(string s, float cx, float cy, float size, Color c)
        {
            // The position given is the text's centre, so half the measured size is taken off.
            // Size and spacing must match those of the draw call or the text sits off centre.
            var m = Raylib.MeasureTextEx(font, s, size * k, 0);
            Raylib.DrawTextEx(font, s, new Vector2(cx * k - m.X / 2, cy * k - m.Y / 2), size * k, 0, c);
        }

        void Paragraph(string[] lines, float cx, float top, float size, Color c)
        {
            // The value top is the centre of the first line, not its upper edge. At size 36 the
            // lines are 43.2 apart: 822, 865.2, 908.4.
            for (int i = 0; i < lines.Length; i++) Label(lines[i], cx, top + i * size * 1.2f, size, c);
        }

        void Tile(int n, float x, float y, float s)
        {
            // Colours repeat after five numbers: 7 takes index 1, the colour of 2. The number must
            // be at least 1, since 0 would give index -1 and throw.
            var c = Tiles[(n - 1) % Tiles.Length];
            // The darker box has the full height and the face covers 93 % of it, so a block of 150
            // shows a 10.5-unit dark edge at the bottom. The shine and the number's shadow follow,
            // and the number goes last, on top.
            Box(x, y, s, s, s * 0.2f, new Color((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), (byte)255));
            Box(x, y, s, s * 0.93f, s * 0.19f, c);
            Box(x + s * 0.12f, y + s * 0.08f, s * 0.76f, s * 0.18f, s * 0.09f, new Color(255, 255, 255, 46));
            Label(n.ToString(), x + s / 2 + 2, y + s / 2 + 3, s * 0.52f, new Color(0, 0, 0, 64));
            Label(n.ToString(), x + s / 2, y + s / 2, s * 0.52f, TextLight);
        }

        /// <summary>The game scene: the readouts, the pause button, the board with its 48 cells and the blocks of a new game.</summary>
        public void Game()
        {
            // Later shapes cover earlier ones, so the background goes first. Readouts and bar
            // lengths are constants, which makes every frame the same work.
            Box(0, 0, 1080, 1920, 0, Background);
            Box(40, 28, 420, 104, 52, Panel);
            Label("BEST", 165, 80, 36, TextDim);
            Label("0", 350, 80, 48, Accent);
            Box(960, 24, 116, 116, 28, Hex(0x3A4280));
            Box(990, 52, 18, 56, 6, TextLight);
            Box(1028, 52, 18, 56, 6, TextLight);
            Box(40, 172, 1000, 220, 36, Panel);
            Label("SCORE", 290, 218, 36, TextDim);
            Label("0", 290, 290, 84, TextLight);
            Box(536, 200, 4, 130, 0, Hex(0x3A4280));
            Label("SECONDS LEFT", 785, 218, 36, TextDim);
            Label("11", 785, 290, 84, Accent);
            Box(80, 352, 920, 16, 8, Deep);
            Box(80, 352, 710, 16, 8, Accent2);
            Box(28, 428, 1024, 1344, 40, Deep);
            Box(36, 436, 1008, 1320, 36, Board);
            // Cells are 150 wide at a pitch of 164, leaving gaps of 14; row 0 is the top one.
            for (int row = 0; row < 8; row++)
                for (int col = 0; col < 6; col++)
                    Box(54 + col * 164, 452 + row * 164, 150, 150, 28, Cell);
            int[] blocks = { 1, 1, 2, 3, 2, 2, 2, 3, 1, 2, 1, 1 };
            // Twelve blocks fill the two lowest rows, left to right. Block 7 lands in column 1,
            // row 7, at x = 218, y = 1600.
            for (int i = 0; i < blocks.Length; i++)
                Tile(blocks[i], 54 + i % 6 * 164, 452 + (6 + i / 6) * 164, 150);
        }

        void Disc(float cx, float cy, float r, Color c) => Raylib.DrawCircleV(new Vector2(cx * k, cy * k), r * k, c);

        /// <summary>A block turned by <paramref name="degrees"/> about its centre, at <paramref name="alpha"/>.</summary>
        void TurnedTile(int n, float cx, float cy, float s, float degrees, float alpha = 1f)
        {
            // The call nearest the drawing acts on the points first: the centre moves to the
            // origin, is turned there, then moves back. The closing pop is needed, or the turn
            // would carry over to everything drawn later.
            Rlgl.PushMatrix();
            Rlgl.Translatef(cx * k, cy * k, 0);
            Rlgl.Rotatef(degrees, 0, 0, 1);
            Rlgl.Translatef(-cx * k, -cy * k, 0);
            if (alpha >= 1f) Tile(n, cx - s / 2, cy - s / 2, s);
            else
            {
                var c = Raylib.ColorAlpha(Tiles[(n - 1) % Tiles.Length], alpha);
                // One flat box instead of Tile's layers, which would show through one another when
                // translucent.
                Box(cx - s / 2, cy - s / 2, s, s, s * 0.2f, c);
                Label(n.ToString(), cx, cy, s * 0.52f, Raylib.ColorAlpha(TextLight, alpha));
            }
            Rlgl.PopMatrix();
        }

        void Button(string s, float x, float y, float w, float h, Color face, Color ink, float size)
        {
            Box(x, y, w, h, 36, face);
            Label(s, x + w / 2, y + h / 2, size, ink);
        }

        /// <summary>The title menu: two soft glows, faint blocks, the logo's three blocks, the buttons and the banner strip.</summary>
        public void Title(long frame)
        {
            Box(0, 0, 1080, 1920, 0, Background);
            // A glow the plain way: one gradient disc each, its colour drifting like the game's.
            float t = frame * 0.01f;
            // The strength swings between 0.08 and 0.12 over about 628 frames. It follows the
            // frame number, not the clock, so a given frame looks the same at any speed. Fading to
            // the same colour at alpha 0 leaves no visible rim.
            Raylib.DrawCircleGradient((int)(160 * k), (int)(200 * k), 700 * k, Raylib.ColorAlpha(Accent2, 0.1f + 0.02f * MathF.Sin(t)), Raylib.ColorAlpha(Accent2, 0));
            Raylib.DrawCircleGradient((int)(1000 * k), (int)(1860 * k), 800 * k, Raylib.ColorAlpha(Accent, 0.09f + 0.02f * MathF.Cos(t)), Raylib.ColorAlpha(Accent, 0));
            (int n, float x, float y, float s, float r)[] faint =
                { (3, 90, 260, 110, 14), (7, 990, 245, 100, -12), (12, 70, 1380, 100, -9), (5, 1010, 1560, 110, 10), (9, 120, 1830, 90, -18), (15, 960, 1840, 130, 6) };
            foreach (var (n, x, y, s, r) in faint) TurnedTile(n, x, y, s, r, 0.12f);
            // The coin counter.
            Box(722, 32, 336, 116, 40, Hex(0x3A4280));
            // Lying 4 units inside the box before it, this one leaves that box visible as a
            // border.
            Box(726, 36, 328, 108, 36, Panel);
            Disc(776, 90, 38, Accent);
            Label("0", 895, 90, 40, TextLight);
            Disc(1010, 90, 32, Accent2);
            Label("+", 1010, 90, 56, Deep);
            // The logo: 1 + 1 over the 2 they make.
            TurnedTile(1, 350, 350, 170, 8);
            Label("+", 540, 352, 110, TextDim);
            TurnedTile(1, 730, 350, 170, -8);
            TurnedTile(2, 540, 590, 210, 0);
            Label("Plorbix", 543, 895, 162, new Color(0, 0, 0, 90));
            Label("Plorbix", 540, 888, 162, TextLight);
            Label("Drag, stack and merge the numbers", 540, 1010, 48, TextDim);
            Button("PLAY", 160, 1174, 760, 170, Accent, Deep, 72);
            Button("Settings", 180, 1400, 340, 120, Panel, TextLight, 48);
            Button("About", 560, 1400, 340, 120, Panel, TextLight, 48);
            Button("More games", 160, 1548, 760, 120, Hex(0x3A4280), TextLight, 48);
            Button("Privacy policy", 230, 1700, 620, 80, new Color(Panel.R, Panel.G, Panel.B, (byte)102), TextDim, 36);
            // The banner strip at the bottom.
            Box(0, 1798, 1080, 122, 0, Hex(0xE0E4F5));
            // Starts 2 units below the darker strip, which stays visible as a thin line along the
            // top.
            Box(0, 1800, 1080, 120, 0, Hex(0xF4F5FF));
            Box(32, 1816, 88, 88, 18, Hex(0x2E8F7A));
            Box(0, 1800, 56, 28, 8, Accent);
            Label("Hex Garden", 256, 1838, 40, Deep);
            Label("Grow a garden on a honeycomb of tiles", 346, 1884, 28, Hex(0x5A6080));
            Box(840, 1822, 210, 76, 38, Hex(0x2F6FE0));
            Label("OPEN", 945, 1860, 36, TextLight);
        }

        /// <summary>The start scene on a first run: the loading screen under the privacy card.</summary>
        public void Start()
        {
            Box(0, 0, 1080, 1920, 0, Background);
            // Five round dots, 1.3 radians apart, on an ellipse around (540, 780); the first is at
            // (670, 780).
            for (int i = 0; i < 5; i++)
                Raylib.DrawEllipse((int)((540 + MathF.Cos(i * 1.3f) * 130) * k), (int)((780 + MathF.Sin(i * 1.3f) * 100) * k), 14 * k, 14 * k, Accent);
            Label("Plorbix", 540, 1260, 120, TextLight);
            Box(190, 1446, 700, 28, 14, Deep);
            Box(190, 1446, 420, 28, 14, Accent);
            Label("Loading…", 540, 1530, 36, TextDim);
            // A veil of about 75 % over all drawn so far; the card must come after it to keep its
            // full colours.
            Box(0, 0, 1080, 1920, 0, new Color(10, 13, 31, 191));
            Box(86, 396, 908, 1128, 56, Hex(0x3A4280));
            Box(90, 400, 900, 1120, 52, Panel);
            Tile(1, 465, 482, 150);
            Label("Before you play", 540, 705, 72, Accent);
            Paragraph(new[] { "Plorbix keeps your scores and settings on this", "device. Please read and accept our privacy", "policy to go on." }, 540, 822, 36, TextDim);
            Label("Read the privacy policy", 540, 1036, 36, Accent2);
            Box(154, 1144, 92, 92, 20, TextDim);
            Box(158, 1148, 84, 84, 18, Deep);
            Label("I accept the privacy policy", 500, 1190, 36, TextLight);
        }
    }
}
