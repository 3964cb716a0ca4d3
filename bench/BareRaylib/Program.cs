using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// A bare Raylib-cs program that opens the game's window and draws roughly the picture of one of its
/// screens every frame, the plain way: Raylib's own shape calls, one font loaded with Raylib's default
/// character set, 4× multisampling for smooth edges. It is the yardstick for the game's drawing cost,
/// start-up and memory (bench/compare-drawing.sh runs both).
///
///     dotnet BareRaylib.dll --scene game|start [--frames N] [--font-dir DIR] [--no-msaa] [--screenshot FILE]
/// </summary>
public static class Program
{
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
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: scene = args[++i].ToLowerInvariant(); break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                case "--font-dir" when i + 1 < args.Length: fontDir = args[++i]; break;
                case "--no-msaa": msaa = false; break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"BareRaylib: unknown or incomplete argument {args[i]}");
                    Console.Error.WriteLine("usage: BareRaylib --scene game|start [--frames N] [--font-dir DIR] [--no-msaa] [--screenshot FILE]");
                    return 2;
            }
        }
        if (scene is not ("game" or "start"))
        {
            Console.Error.WriteLine($"BareRaylib: no scene {scene} (game, start)");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, "BareRaylib");
        if (!Raylib.IsWindowReady()) return 1;
        // The game shrinks its window to 90 % of a smaller monitor; do the same so both draw as many pixels.
        int mon = Raylib.GetCurrentMonitor();
        float fit = MathF.Min(1f, MathF.Min(Raylib.GetMonitorWidth(mon) * 0.9f / Width, Raylib.GetMonitorHeight(mon) * 0.9f / Height));
        if (fit < 1f) Raylib.SetWindowSize((int)(Width * fit), (int)(Height * fit));
        Raylib.InitAudioDevice();
        Raylib.SetTargetFPS(frames > 0 ? 0 : 60);

        var fontFile = Directory.Exists(fontDir)
            ? Directory.GetFiles(fontDir, "*.ttf").OrderBy(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 0 : 1).FirstOrDefault()
            : null;
        var font = fontFile is not null ? Raylib.LoadFontEx(fontFile, 96, null, 0) : Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var picture = new Picture(font);
        for (long frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Hex(0x12152B));
            picture.k = Raylib.GetRenderHeight() / 1920f;
            if (scene == "game") picture.Game(); else picture.Start();
            bool last = frames > 0 && frame >= frames;
            if (last && shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            if (frame == 1)
                Console.WriteLine($"First frame on screen {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            if (last) break;
        }
        Raylib.UnloadFont(font);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    static Color Hex(uint rgb, int a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)a);

    /// <summary>The pictures, in the game's canvas units (1080 × 1920, y down here) scaled by <see cref="k"/>.</summary>
    sealed class Picture(Font font)
    {
        public float k = 0.5f;
        static readonly Color Background = Hex(0x1B1F3B), Panel = Hex(0x2A3060), Board = Hex(0x232852), Cell = Hex(0x2E3466),
            Accent = Hex(0xFFB23F), Accent2 = Hex(0x4FD1C5), TextLight = Hex(0xF4F5FF), TextDim = Hex(0xA8AEDB), Deep = Hex(0x12152B);

        static readonly Color[] Tiles = { Hex(0xFF5A1F), Hex(0xFFD21F), Hex(0x9BF21F), Hex(0x1FF2A0), Hex(0x1FC8FF) };

        void Box(float x, float y, float w, float h, float radius, Color c)
        {
            var r = new Rectangle(x * k, y * k, w * k, h * k);
            float round = Math.Clamp(radius / MathF.Min(w, h) * 2f, 0f, 1f);
            if (round <= 0) Raylib.DrawRectangleRec(r, c);
            else Raylib.DrawRectangleRounded(r, round, 0, c);
        }

        void Label(string s, float cx, float cy, float size, Color c)
        {
            var m = Raylib.MeasureTextEx(font, s, size * k, 0);
            Raylib.DrawTextEx(font, s, new Vector2(cx * k - m.X / 2, cy * k - m.Y / 2), size * k, 0, c);
        }

        void Paragraph(string[] lines, float cx, float top, float size, Color c)
        {
            for (int i = 0; i < lines.Length; i++) Label(lines[i], cx, top + i * size * 1.2f, size, c);
        }

        void Tile(int n, float x, float y, float s)
        {
            var c = Tiles[(n - 1) % Tiles.Length];
            Box(x, y, s, s, s * 0.2f, new Color((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), (byte)255));
            Box(x, y, s, s * 0.93f, s * 0.19f, c);
            Box(x + s * 0.12f, y + s * 0.08f, s * 0.76f, s * 0.18f, s * 0.09f, new Color(255, 255, 255, 46));
            Label(n.ToString(), x + s / 2 + 2, y + s / 2 + 3, s * 0.52f, new Color(0, 0, 0, 64));
            Label(n.ToString(), x + s / 2, y + s / 2, s * 0.52f, TextLight);
        }

        /// <summary>The game scene: the readouts, the pause button, the board with its 48 cells and the blocks of a new game.</summary>
        public void Game()
        {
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
            for (int row = 0; row < 8; row++)
                for (int col = 0; col < 6; col++)
                    Box(54 + col * 164, 452 + row * 164, 150, 150, 28, Cell);
            int[] blocks = { 1, 1, 2, 3, 2, 2, 2, 3, 1, 2, 1, 1 };
            for (int i = 0; i < blocks.Length; i++)
                Tile(blocks[i], 54 + i % 6 * 164, 452 + (6 + i / 6) * 164, 150);
        }

        /// <summary>The start scene on a first run: the loading screen under the privacy card.</summary>
        public void Start()
        {
            Box(0, 0, 1080, 1920, 0, Background);
            for (int i = 0; i < 5; i++)
                Raylib.DrawEllipse((int)((540 + MathF.Cos(i * 1.3f) * 130) * k), (int)((780 + MathF.Sin(i * 1.3f) * 100) * k), 14 * k, 14 * k, Accent);
            Label("Plorbix", 540, 1260, 120, TextLight);
            Box(190, 1446, 700, 28, 14, Deep);
            Box(190, 1446, 420, 28, 14, Accent);
            Label("Loading…", 540, 1530, 36, TextDim);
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
