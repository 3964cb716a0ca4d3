/*
 * Follows a share from the button press to the file that is handed over. KSaveOrShareMedia
 * rearranges the canvas groups, the screen is read at the end of that frame, the groups go back,
 * and the picture is shared two frames after the press. The host's onRead callback lets a test
 * look at the scene at the very moment of the read, and its share sheet and gallery record what
 * they receive. The desktop tests first put folder and desktop services in place of those
 * recorders. The rest cover the rectangle arithmetic, file numbering, the share text and the F12
 * and F3 keys.
 */
using Plorbix;
using Plorbix.Tests.Screens;
using Plorbix.Tests.Window;

namespace Plorbix.Tests.Share;

/// <summary>Sharing the result as a picture: what the picture holds, when, and where the file goes.</summary>
public class ShareTests
{
    /// <summary>
    /// Ends on a settled result panel in step mode, with a new best of 700 over 300, ready for the
    /// share button to be pressed.
    /// </summary>
    static ScreensFixture ToResult()
    {
        var f = new ScreensFixture(stepMode: true);
        f.progress.ds.bestScore = 300;
        f.progress.score.Value = 700;
        f.gm.lostContinueChance = 0;
        f.Overflow();
        Assert.True(f.gm.isResult.Value);
        // The panel's pop-in takes about 1.1 s. After 1.5 s the buttons have their full size and
        // the board has faded out, so a picture with the board in it proves that sharing brought
        // it back.
        f.host.Step(1.5f);
        return f;
    }

    /// <summary>
    /// Gives the visibility that canvas groups leave to a graphic, which is what sharing changes;
    /// the graphic's own colour plays no part.
    /// </summary>
    static float Seen(ScreensFixture f, string name) => f.host.Get(name).GetComponent<Graphic>()!.GroupAlpha();

    [Fact]
    public void The_picture_holds_the_board_the_scores_and_the_title_card_but_no_button_and_the_screen_comes_back()
    {
        using var f = ToResult();
        var seen = new Dictionary<string, float>();
        long readAt = -1;
        // Only records what is visible during the read; the checks follow once the click has
        // returned. By then nothing else would tell what the picture held, as the groups are put
        // back within two frames.
        f.host.screen.onRead = _ =>
        {
            readAt = Time.frameCount;
            foreach (var n in new[] { "Board", "ScoreText", "BestScoreText", "ShareCard", "ResultShareButton", "ResultRestartButton", "PauseButton", "ResultPanel" })
                seen[n] = Seen(f, n);
        };
        f.host.Click("ResultShareButton");
        long pressed = Time.frameCount;

        // The read belongs to the frame of the press itself. If it never happened, readAt would
        // still be -1 and fail here.
        Assert.Equal(pressed, readAt);
        // One read of the whole 540 by 960 screen, starting at its lower left corner.
        Assert.Equal(new (int, int, int, int)[] { (0, 0, 540, 960) }, f.host.screen.reads);
        foreach (var shown in new[] { "Board", "ScoreText", "BestScoreText", "ShareCard" }) Assert.Equal(1f, seen[shown]);
        foreach (var hidden in new[] { "ResultShareButton", "ResultRestartButton", "PauseButton", "ResultPanel" }) Assert.Equal(0f, seen[hidden]);
        Assert.Equal(1, f.Sounds("click"));
        // The title card is in the margin under the board, clear of it and on the screen.
        var card = f.host.Get("ShareCard").rect;
        var boardRect = f.host.Get("Board").rect;
        // World Y grows upwards from the bottom of the screen: the card's lower edge must not be
        // below 0, and the next check keeps its upper edge under the board's lower one.
        Assert.InRange(card.WorldCenter.Y - card.size.Y / 2, 0, boardRect.WorldCenter.Y);
        Assert.True(card.WorldCenter.Y + card.size.Y / 2 < boardRect.WorldCenter.Y - boardRect.size.Y / 2);

        // Frame N + 1 still shows the arrangement; N + 2 is drawn as before, and at its end the picture is shared.
        float restoredWhenShared = -1;
        // The product is 1 only when the button is fully back and the card fully gone, so one
        // number shows that the screen was restored before the share sheet opened. It stays -1 if
        // nothing is shared.
        f.host.shareSheet.onShare = () => restoredWhenShared = Seen(f, "ResultShareButton") * (1 - Seen(f, "ShareCard"));
        f.host.Frame();
        Assert.Equal(1f, Seen(f, "ShareCard"));
        Assert.Empty(f.host.shareSheet.shared);
        f.host.Frame();
        Assert.Equal(0f, Seen(f, "ShareCard"));
        Assert.Equal(1f, Seen(f, "ResultShareButton"));
        // The board returns to the 0 it had faded to on the result, not to full visibility: each
        // group gets its earlier alpha back.
        Assert.Equal(0f, Seen(f, "Board"));
        Assert.Equal(1f, restoredWhenShared);

        var (text, file) = Assert.Single(f.host.shareSheet.shared);
        Assert.Equal("Beat my record! in the app Plorbix #Tarnwick " + StoreLinks.StorePage, text);
        Assert.Equal(f.host.dataDir, Path.GetDirectoryName(file));
        Assert.Matches("^[0-9]+\\.png$", Path.GetFileName(file));
        var png = Png.Read(file);
        Assert.Equal((540, 960), (png.width, png.height));
        // A temporary file left in the data directory would mean that writing the picture was not
        // finished off.
        Assert.Empty(Directory.GetFiles(f.host.dataDir, "*.tmp"));
        Assert.Empty(f.host.Errors);
    }

    [Fact]
    public void The_share_text_is_in_russian_on_a_russian_system()
    {
        using var host = new HeadlessHost(lang: "ru");
        // The text needs neither a scene nor a picture, so a bare component with its own link is
        // enough.
        var media = new KSaveOrShareMedia { storeLink = "https://example.com/p" };
        Assert.Equal("Побей мой рекорд! в приложении Plorbix #Tarnwick https://example.com/p", media.ShareText());
    }

    [Theory]
    [InlineData(540, 960, 800, 400, 0, 100, 70, 430, 400, 200)]
    [InlineData(1080, 1920, 1080, 1920, 0, 0, 0, 0, 1080, 1920)]
    [InlineData(540, 960, 1080, 400, 0, -760, 0, 0, 540, 200)]
    public void The_rectangle_read_is_centred_on_the_area_relative_to_the_canvas_centre(int W, int H, float rw, float rh, float lx, float ly, int x, int y, int w, int h)
    {
        // Canvas units are scaled to pixels, and the area's offset is taken from the centre of the
        // screen. First case: 540 / 1080 gives a scale of 0.5, so 800 by 400 becomes 400 by 200;
        // the centre is (270, 480 + 50), and taking off half the size gives the corner (70, 430).
        // In the third case an offset of -760 puts the area exactly on the bottom edge.
        Assert.Equal((x, y, w, h), KSaveOrShareMedia.Geometry(W, H, new Vector2(1080, 1920), new Vector2(rw, rh), new Vector2(lx, ly)));
    }

    [Fact]
    public void A_rectangle_share_reads_that_rectangle_and_a_shown_only_panel_under_a_hidden_parent_is_in_it()
    {
        // Both are assigned inside the scene builder, which has run by the time Boot returns.
        KSaveOrShareMedia? media = null;
        Image? inner = null;
        using var host = SceneFixture.Boot(c =>
        {
            var area = Kit.Node(c, "Area", new Vector2(800, 400), new Vector2(0, 100));
            var parent = Kit.Node(c, "Parent", new Vector2(400, 400));
            // A parent at alpha 0 would hide everything under it, so raising the inner group alone
            // could not make the panel visible in the picture.
            var parentGroup = parent.AddComponent(new CanvasGroup { alpha = 0f });
            inner = Kit.Panel(parent, "Inner", new Vector2(100, 100), Vector2.Zero, Color.white);
            var innerGroup = inner.gameObject.AddComponent(new CanvasGroup { alpha = 0f });
            var hidden = Kit.Panel(c, "Buttons", new Vector2(100, 100), new Vector2(0, -400), Color.white);
            media = c.AddComponent(new KSaveOrShareMedia
            {
                canvasRect = c.rect, rect = area.rect,
                hideCanvasGroupList = { hidden.gameObject.AddComponent(new CanvasGroup()) },
                showCanvasGroupList = { innerGroup },
            });
        });
        float innerSeen = -1;
        host.screen.onRead = _ => innerSeen = inner!.GroupAlpha();
        // Calls the handler directly, as this small scene has no button; the frame after it
        // carries the share through to the read.
        media!.BtnShare();
        host.Frame();
        // The same numbers as the first geometry case: an 800 by 400 area, 100 units above the
        // centre, on a 540 by 960 screen.
        Assert.Equal((70, 430, 400, 200), Assert.Single(host.screen.reads));
        Assert.Equal(1f, innerSeen);
        Assert.Equal((400, 200), (media.outputTex2D!.width, media.outputTex2D.height));
        // Leaves time for the groups to be restored and the file to be shared.
        host.Frames(3);
        Assert.Equal(0f, inner!.GroupAlpha());
        Assert.Single(host.shareSheet.shared);
    }

    [Fact]
    public void The_save_path_takes_the_first_free_number_and_delete_reports_a_missing_file()
    {
        using var host = new HeadlessHost();
        // File.WriteAllText creates no directories, so the lines below rely on MediaPath having
        // made the folder.
        var dir = Gallery.Current.MediaPath("Shots");
        File.WriteAllText(Path.Combine(dir, "shot_1.png"), "");
        File.WriteAllText(Path.Combine(dir, "shot_2.png"), "");
        Assert.Equal(Path.Combine(dir, "shot_3.png"), KSaveOrShareMedia.GetSavePath("Shots", "shot_{0}.png"));
        // A name without a placeholder has nowhere to put a number and comes back as it is.
        Assert.Equal(Path.Combine(dir, "plain.png"), KSaveOrShareMedia.GetSavePath("Shots", "plain.png"));

        var missing = Path.Combine(dir, "none.png");
        // The check for the file comes before anything else, so the gallery is not told of a
        // removal that didn't happen.
        var e = Assert.Throws<FileNotFoundException>(() => KSaveOrShareMedia.DeleteFromGallery(missing, true));
        Assert.Equal("File not found at " + missing, e.Message);
        Assert.Empty(host.gallery.removed);

        var two = Path.Combine(dir, "shot_2.png");
        KSaveOrShareMedia.DeleteFromGallery(two, true);
        Assert.False(File.Exists(two));
        Assert.Equal(new[] { two }, host.gallery.removed);
        Assert.Contains(host.log.lines, l => l == (LogLevel.Info, "Deleted from gallery: " + two));
        // Deleting the second shot opens a gap and that number is given out again: the search
        // takes the first free number, not one past the highest.
        Assert.Equal(two, KSaveOrShareMedia.GetSavePath("Shots", "shot_{0}.png"));
    }

    [Fact]
    public void On_the_desktop_the_picture_is_kept_under_the_next_number_with_the_text_on_the_clipboard()
    {
        using var f = ToResult();
        DesktopKeys.Install();
        var pictures = Path.Combine(f.host.dataDir, "UserPictures");
        // From here on files are really written, to a folder inside the test's own data directory
        // that the share has to create for itself.
        Gallery.Use(new FolderGallery(pictures));
        ShareSheet.Use(new DesktopShareSheet());

        var layer = f.host.Get("DesktopLayer").GetComponent<NotInPictures>()!.Group;
        float layerSeen = -1, toastSeen = -1;
        // Notes the state at each read: the layer's alpha, and 1 or 0 for whether the message is
        // up. Both begin at -1, so a read that never came would fail the check below.
        f.host.screen.onRead = _ => (layerSeen, toastSeen) = (layer.alpha, f.host.FindComponent<KToast>()!.gameObject.activeInHierarchy ? 1 : 0);
        // The second round is the telling one for the message: the first share has just put it up,
        // and it must be out of the next picture.
        for (int i = 0; i < 2; i++)
        {
            f.host.Click("ResultShareButton");
            f.host.Frames(4);
            // Neither the frame-rate layer nor the last share's message is in the picture.
            Assert.Equal((0f, 0f), (layerSeen, toastSeen));
        }
        // The layer is hidden for the read alone and is fully visible again afterwards.
        Assert.Equal(1f, layer.alpha);
        var kept = Path.Combine(pictures, "Plorbix", "Plorbix_2.png");
        Assert.True(File.Exists(Path.Combine(pictures, "Plorbix", "Plorbix_1.png")));
        Assert.Equal((540, 960), (Png.Read(kept).width, Png.Read(kept).height));
        Assert.StartsWith("Beat my record!", Clipboard.last);
        var toast = f.host.FindComponent<KToast>()!;
        Assert.Equal($"Picture saved to {kept}\nThe text is copied: paste it beside the picture", toast.uiText!.text);
        Assert.True(toast.gameObject.ActiveSelf);
        Assert.Empty(f.host.Errors);
    }

    [Fact]
    public void The_advert_banner_is_left_out_of_the_picture()
    {
        using var f = new Plorbix.Tests.Ads.AdsFixture();
        f.ToGame();
        var banner = f.host.Get("PrimaryBanner");
        Assert.True(f.Shown("PrimaryBannerStrip"));
        f.gm.lostContinueChance = 0;
        // The same losing position as ScreensFixture.Overflow: one block in the top row and no two
        // equal values to merge.
        f.Lay((0, 7, 1), (1, 0, 2), (2, 0, 3));
        for (int i = 0; i < 60 && !f.gm.isResult.Value; i++) f.host.Frame();
        // The result may bring up an advert, which has to be closed before the share button can be
        // reached.
        if (f.Advert is not null) f.CloseAdvert();
        f.host.Step(1.5f);
        float seen = -1;
        f.host.screen.onRead = _ => seen = banner.GetComponent<CanvasGroup>()!.alpha;
        f.host.Click("ResultShareButton");
        // The read falls in the frame of the click, so the value is already there without stepping
        // further.
        Assert.Equal(0f, seen);
        f.host.Frames(3);
        Assert.Equal(1f, banner.GetComponent<CanvasGroup>()!.alpha);
        Assert.Single(f.host.shareSheet.shared);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_says_so_and_leaves_no_file_behind()
    {
        using var f = ToResult();
        DesktopKeys.Install();
        // A file where the folder should be: nothing can be created under it.
        var blocked = Path.Combine(f.host.dataDir, "blocked");
        File.WriteAllText(blocked, "");
        Gallery.Use(new FolderGallery(blocked));
        ShareSheet.Use(new DesktopShareSheet());

        f.host.Click("ResultShareButton");
        f.host.Frames(4);
        Assert.Equal("The picture could not be saved", f.host.FindComponent<KToast>()!.uiText!.text);
        Assert.Contains(f.host.Errors, e => e.Contains("was not kept in the pictures folder"));
        // The clipboard stays untouched when the picture fails, in keeping with a message that
        // speaks of no copied text.
        Assert.Null(Clipboard.last);
        Assert.Empty(Directory.GetFiles(f.host.dataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void F12_keeps_a_screenshot_in_the_pictures_folder_and_F3_shows_the_frame_rate_remembered()
    {
        using var f = new ScreensFixture();
        var keys = DesktopKeys.Install();
        // Installing twice gives back the same object, so one press is not handled by two
        // listeners.
        Assert.Same(keys, DesktopKeys.Install());
        f.host.Key(Key.F12);
        var shot = Path.Combine(f.host.gallery.root, "Plorbix", "Screenshot_1.png");
        Assert.Equal(new[] { shot }, f.host.screen.screenshots);
        Assert.True(File.Exists(shot));
        Assert.Equal("Screenshot saved to " + shot, f.host.FindComponent<KToast>()!.uiText!.text);
        f.host.Key(Key.F12);
        Assert.EndsWith("Screenshot_2.png", f.host.screen.screenshots[^1]);
        // Quick presses that fall inside one slow frame are a picture each.
        f.host.Key(Key.F12, 3);
        var names = Directory.GetFiles(Path.GetDirectoryName(shot)!).Select(Path.GetFileName).Order().ToArray();
        // Sorting by text matches the order of the numbers only because they all have one digit.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }.Select(i => $"Screenshot_{i}.png"), names);
        Assert.EndsWith("Screenshot_5.png", f.host.FindComponent<KToast>()!.uiText!.text);
        // Under a full-window advert, where the scenes stand still, F12 still keeps what is on the screen.
        var cover = new StillCover();
        // The cover stops the scenes, so these two presses can be served only by something that
        // runs outside them. It is closed before the F3 checks, which need the scene to move
        // again.
        WindowCover.Open(cover);
        f.host.Key(Key.F12, 2);
        WindowCover.Close(cover);
        // Five earlier files and the two taken under the cover.
        Assert.Equal(7, Directory.GetFiles(Path.GetDirectoryName(shot)!).Length);
        Assert.EndsWith("Screenshot_7.png", f.host.screen.screenshots[^1]);
        Assert.EndsWith("Screenshot_7.png", f.host.FindComponent<KToast>()!.uiText!.text);

        var counter = f.host.Get("FpsCounter");
        Assert.False(counter.ActiveSelf);
        f.host.Key(Key.F3);
        Assert.True(counter.ActiveSelf);
        // The counter needs some frames to measure before its text is read; the host's even steps
        // come out as 60.
        f.host.Step(0.3f);
        Assert.Equal("60", counter.GetComponent<Text>()!.text);
        // The choice goes to the preference store as 1, which is what lets it outlast this
        // session.
        Assert.Equal(1, PrefsStore.GetInt(DesktopKeys.FpsKey, 0));
        f.host.Key(Key.F3);
        Assert.False(counter.ActiveSelf);
        // The marker component takes itself away once the layer starts.
        Assert.Null(f.host.FindComponent<ScreenShot>());
    }

    /// <summary>
    /// The least a cover can be: an empty root object and a Dismiss that does nothing, because the
    /// test opens and closes it itself.
    /// </summary>
    sealed class StillCover : IWindowCover
    {
        public GameObject Root { get; } = new("StillCover");
        public void Dismiss() { }
    }
}
