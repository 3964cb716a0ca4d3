namespace Plorbix.Toolkit;

/// <summary>
/// A counted word in both languages, in the form its sentence needs: English has one form for 1 and one
/// for every other number; Russian one for 1, 21, 31 …, one for 2–4, 22–24 … and one for the rest
/// (5–20, 25–30 …). Every text that puts a number before a word takes the word from here.
/// </summary>
public readonly record struct Counted(string enOne, string enMany, string ruOne, string ruFew, string ruMany)
{
    /// <summary>Coins to get or pay: "получить 1 монету / 2 монеты / 5 монет".</summary>
    public static readonly Counted Coins = new("coin", "coins", "монету", "монеты", "монет");
    /// <summary>Coins that are missing: "не хватает 1 монеты / 2 монет / 5 монет".</summary>
    public static readonly Counted CoinsMissing = new("coin", "coins", "монеты", "монет", "монет");
    /// <summary>A score: "1 очко / 2 очка / 5 очков".</summary>
    public static readonly Counted Points = new("point", "points", "очко", "очка", "очков");

    /// <summary>The word that goes with <paramref name="n"/>.</summary>
    public string Word(long n, bool ru)
    {
        long a = Math.Abs(n);
        if (!ru) return a == 1 ? enOne : enMany;
        long last = a % 10, lastTwo = a % 100;
        if (lastTwo is >= 11 and <= 14) return ruMany;
        return last switch { 1 => ruOne, >= 2 and <= 4 => ruFew, _ => ruMany };
    }

    /// <summary>The word in the player's language.</summary>
    public string Word(long n) => Word(n, LanguageController.IsRussian);

    /// <summary>The number and its word: "21 монету", "1 coin".</summary>
    public string Of(long n, bool ru) => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Word(n, ru);

    public string Of(long n) => Of(n, LanguageController.IsRussian);
}
