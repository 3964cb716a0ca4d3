namespace Plorbix;

/// <summary>One line of the bot's trace: which game of the process, moves made in it, score, best, screen, board.</summary>
public readonly record struct TraceLine(int game, int moves, int score, int best, string screen, long board)
{
    public static string Format(TraceLine t) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.game} {t.moves} {t.score} {t.best} {t.screen} {t.board}");

    public static bool TryParse(string line, out TraceLine t)
    {
        t = default;
        var f = line.Split(' ');
        if (f.Length != 6) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(f[0], inv, out int g) || !int.TryParse(f[1], inv, out int m) || !int.TryParse(f[2], inv, out int s)
            || !int.TryParse(f[3], inv, out int b) || !long.TryParse(f[5], inv, out long board)) return false;
        t = new TraceLine(g, m, s, b, f[4], board);
        return true;
    }
}
