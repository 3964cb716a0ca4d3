/*
 * Feeds argument lines to CommandLine.Parse and checks either the options it builds or the exact
 * message it refuses them with. Split turns each readable line into the argument array. The scene
 * name is checked by a separate call, CheckScene, which is given the known names.
 */
namespace Plorbix.Tests.Window;

public class CommandLineTests
{
    /// <summary>
    /// Each line is paired with the whole Options expected, so an option the line leaves out must
    /// keep its default. The cases cover both "--name value" and "--name=value", a negative seed,
    /// exponent notation, and 0.0001 as the smallest step accepted.
    /// </summary>
    public static TheoryData<string, Options> Good => new()
    {
        { "", new Options() },
        { "--data-dir /tmp/p --scene Boot", new Options { dataDir = "/tmp/p", scene = "Boot" } },
        { "--frames 120 --screenshot out.png --fixed-dt 0.016666", new Options { frames = 120, screenshot = "out.png", fixedDt = 0.016666f } },
        { "--seed -7 --lang ru --test-mode", new Options { seed = -7, lang = "ru", testMode = true } },
        { "--frames=3 --lang=en", new Options { frames = 3, lang = "en" } },
        { "--fixed-dt 1e-2", new Options { fixedDt = 0.01f } },
        { "--help", new Options { help = true } },
        { "--version", new Options { version = true } },
        { "--autoplay --seed 3 --fixed-dt 0.0001", new Options { autoplay = true, seed = 3, fixedDt = 0.0001f } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_arguments_become_options(string line, Options expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.Null(r.error);
        Assert.Equal(expected, r.options);
    }

    /// <summary>
    /// A following option is not swallowed as a value, so "--data-dir --frames 3" lacks one, yet
    /// "-4" is read as a value and refused for its range. Numbers take a point, not a comma, and a
    /// seed of 99999999999 is refused because it overflows an int. Messages quote the text as
    /// typed, so rewording one in the parser means changing it here.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("Boot", "unexpected argument 'Boot'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--data-dir --frames 3", "--data-dir needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames 2.5", "--frames needs a whole number of at least 1, not '2.5'")]
    [InlineData("--frames -4", "--frames needs a whole number of at least 1, not '-4'")]
    [InlineData("--fixed-dt 0", "--fixed-dt needs seconds from 0.0001 to 1, not '0'")]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs seconds from 0.0001 to 1, not 'NaN'")]
    [InlineData("--fixed-dt 1e-45", "--fixed-dt needs seconds from 0.0001 to 1, not '1e-45'")]
    [InlineData("--fixed-dt 0.00009", "--fixed-dt needs seconds from 0.0001 to 1, not '0.00009'")]
    [InlineData("--fixed-dt 0,016", "--fixed-dt needs seconds from 0.0001 to 1, not '0,016'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'")]
    [InlineData("--lang de", "--lang must be en or ru, not 'de'")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--autoplay=1", "--autoplay takes no value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames (the picture is of the last frame)")]
    [InlineData("--lang=", "--lang needs a value")]
    public void Bad_arguments_are_refused_with_the_reason(string line, string message)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.ok);
        Assert.Equal(message, r.error);
    }

    [Fact]
    public void An_unknown_scene_names_the_known_ones()
    {
        // A known scene gives null. The message lists the names sorted, whatever order they were
        // passed in: Game, Boot comes out as Boot, Game.
        Assert.Null(CommandLine.CheckScene("Boot", new[] { "Game", "Boot" }));
        Assert.Equal("unknown scene 'Gaem'; the scenes are: Boot, Game", CommandLine.CheckScene("Gaem", new[] { "Game", "Boot" }));
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // A new option has to be added to this list by hand, or its absence from the usage text
        // goes unnoticed.
        foreach (var o in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--fixed-dt", "--seed", "--lang", "--test-mode", "--ads", "--autoplay", "--version", "--help" })
            Assert.Contains(o, CommandLine.Usage);
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty array, as when the program is run with no
    /// arguments. There is no quoting, so a value in these cases cannot contain a space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
