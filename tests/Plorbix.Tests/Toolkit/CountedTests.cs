/*
 * Number-dependent wording is checked at three depths: the word picker itself, the coin popup's
 * whole sentence, and a label on a running screen. The first two theories are plain calls that
 * need no host. The last one starts the game scene with a saved game in the preferences, because
 * its label takes the score from that save.
 */
namespace Plorbix.Tests.Toolkit;

/// <summary>Counted words take the form their number needs, in both languages, wherever a number is counted.</summary>
public class CountedTests
{
    /// <summary>
    /// The Russian form goes by the last two digits: 21 and 101 follow 1, but 11 and 111 take the
    /// form of 5, as do 12 and 14. English has one singular, so 21 gives "coins" beside "монету".
    /// </summary>
    [Theory]
    [InlineData(1, "1 coin", "1 монету")]
    [InlineData(2, "2 coins", "2 монеты")]
    [InlineData(4, "4 coins", "4 монеты")]
    [InlineData(5, "5 coins", "5 монет")]
    [InlineData(0, "0 coins", "0 монет")]
    [InlineData(11, "11 coins", "11 монет")]
    [InlineData(12, "12 coins", "12 монет")]
    [InlineData(14, "14 coins", "14 монет")]
    [InlineData(21, "21 coins", "21 монету")]
    [InlineData(22, "22 coins", "22 монеты")]
    [InlineData(111, "111 coins", "111 монет")]
    [InlineData(101, "101 coins", "101 монету")]
    [InlineData(2145, "2145 coins", "2145 монет")]
    public void A_number_takes_its_word_in_each_language(int n, string en, string ru)
    {
        Assert.Equal(en, Counted.Coins.Of(n, false));
        Assert.Equal(ru, Counted.Coins.Of(n, true));
    }

    /// <summary>
    /// Type 1 names the shortage, cost less coins held (5 - 2 = 3, 22 - 1 = 21), then the reward.
    /// The two need different Russian cases, hence "3 монет" but "3 монеты" in one text. Type 0
    /// shows only the reward, type 2 only the cost.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, false, "Not enough <b>1</b> coin.\nView ads and get <b>1</b> coin?")]
    [InlineData(1, 1, 1, 0, true, "Не хватает <b>1</b> монеты.\nПосмотреть рекламу и получить <b>1</b> монету?")]
    [InlineData(1, 3, 5, 2, true, "Не хватает <b>3</b> монет.\nПосмотреть рекламу и получить <b>3</b> монеты?")]
    [InlineData(1, 21, 22, 1, true, "Не хватает <b>21</b> монеты.\nПосмотреть рекламу и получить <b>21</b> монету?")]
    [InlineData(0, 5, 0, 0, true, "Посмотреть рекламу и получить <b>5</b> монет?")]
    [InlineData(2, 0, 2, 0, true, "Купить выбранный элемент за <b>2</b> монеты?")]
    [InlineData(2, 0, 1, 0, false, "Buy the selected item for <b>1</b> coin?")]
    public void The_coin_popup_counts_its_coins(int type, int reward, int cost, int coin, bool ru, string text) =>
        Assert.Equal(text, KAdsPopup.Question(type, reward, cost, coin, ru));

    [Theory]
    [InlineData(1, "en", "Back to your game (1 point)")]
    [InlineData(2, "en", "Back to your game (2 points)")]
    [InlineData(1, "ru", "Вернуться к своей игре (1 очко)")]
    [InlineData(3, "ru", "Вернуться к своей игре (3 очка)")]
    [InlineData(2145, "ru", "Вернуться к своей игре (2145 очков)")]
    public void The_lesson_counts_the_saved_games_points(int score, string lang, string text)
    {
        using var f = new StartMenu.StartFixture(() =>
        {
            PrefsStore.SetInt("policy_accept", 1);
            var ds = ProgressManager.DataSave.New(13, false, 0);
            ds.score = score;
            ds.isContinueGame = true;
            ds.blocks = new() { new(0, 0, 3), new(1, 0, 4) };
            PrefsSerializer.Save(ProgressManager.DataNameDefault, ds);
            Tutorial.isDue = true;
        }, lang: lang, scene: GameScene.Name);
        // The label is read only after the lesson is skipped, which is why the setup marks the
        // lesson as due.
        f.host.ClickWhenReady("TutorialSkip");
        Assert.Equal(text, f.Get("SavedGameBackText").GetComponent<Text>()!.text);
    }
}
