/*
 * Drives DesktopShareSheet through its on-screen panel and checks that each share ends with one
 * ShareResult. The constructor connects the sheet to a headless game and to fakes for the
 * clipboard, links, paths and pictures. A test starts a share, steps the host so that the panel
 * opens, presses controls by name, and then reads `_results` and the lists of the fakes. The step
 * has to come before a press, since the controls are looked up on the open panel.
 */
using System.Numerics;
using Crossmere.Desktop.Services.Share;
using Crossmere.Engine.Input;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;

namespace Crossmere.Desktop.Tests.Services;

public sealed class ShareSheetTests : IDisposable
{
    private const string Message = "#crossmere https://example.com/crossmere";
    /// <summary>
    /// The query characters and the space are there so that missing escaping would show in the
    /// Facebook address.
    /// </summary>
    private const string StoreLink = "https://example.com/crossmere?id=7&ref=share game";

    private readonly SharePanelHarness _game = new();
    private readonly FakeClipboard _clipboard = new();
    private readonly FakeLinks _links = new();
    private readonly FakePaths _paths = new();
    private readonly FakePictures _pictures = new();
    private readonly List<ShareResult> _results = [];
    private readonly string _folder;
    private readonly string _picture;
    private readonly DesktopShareSheet _sheet;

    public ShareSheetTests()
    {
        _folder = Directory.CreateTempSubdirectory("crossmere-share-").FullName;
        _picture = Path.Combine(_folder, "match 2024-03-09.png");
        // The bytes are not a picture, but FakePictures only asks whether the file exists.
        File.WriteAllBytes(_picture, [1, 2, 3]);
        _sheet = new DesktopShareSheet(_game.Panels, _links, _paths, _clipboard, _pictures, StoreLink);
        // Results are kept in order and with duplicates, so comparing the whole list also catches
        // a share that ends twice.
        _sheet.Completed += _results.Add;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// No target is given, so this share is not aimed at Facebook.
    /// </summary>
    private void ShareThePicture() => _sheet.ShareFiles([_picture], Message, Message);

    [Theory]
    [InlineData(SharePanel.CopyText)]
    [InlineData(SharePanel.OpenPicture)]
    [InlineData(SharePanel.ShowInFolder)]
    public void EachActionOnAPictureIsDoneAndEndsTheShareOnceWithSuccess(string action)
    {
        ShareThePicture();
        _game.Host.Step();
        Assert.True(_sheet.IsOpen);
        Assert.Contains("Picture", _game.Panels.Root!.GetComponentsInChildren<UiImage>().ConvertAll(i => i.Object.Name));
        Assert.Contains(Message, _game.Texts);

        _game.Press(action);
        // The extra steps give a late or repeated result time to arrive before the list is
        // compared.
        _game.Host.Step(30);

        Assert.Equal([ShareResult.Success], _results);
        Assert.False(_sheet.IsOpen);
        Assert.Empty(_game.Buttons);
        switch (action)
        {
            case SharePanel.CopyText:
                Assert.Equal([Message], _clipboard.Texts);
                Assert.Empty(_paths.Opened);
                // The sheet is gone; a line says where the text went, then goes too.
                Assert.Equal(Texts.In(Language.English, SharePanel.CopiedNotice), _game.Panels.NoticeShown);
                // Some of the notice's time has already passed in the 30 steps, so running its
                // full length is sure to outlast it.
                _game.Host.RunFor(PanelHost.NoticeSeconds);
                Assert.Null(_game.Panels.NoticeShown);
                break;
            case SharePanel.OpenPicture:
                Assert.Equal([_picture], _paths.Opened);
                Assert.Empty(_clipboard.Texts);
                break;
            default:
                // Show in folder opens the folder that holds the picture, not the picture itself.
                Assert.Equal([_folder], _paths.Opened);
                break;
        }
    }

    [Fact]
    public void AMissingPictureDisablesThePictureActionsButTheTextCanStillBeCopied()
    {
        // The file goes before the share starts, so the panel has to find out by itself that the
        // picture is missing.
        File.Delete(_picture);
        ShareThePicture();
        _game.Host.Step();

        Assert.Contains(Texts.In(Language.English, SharePanel.PictureMissing), _game.Texts);
        Assert.False(_game.Find(SharePanel.OpenPicture).IsInteractable);
        Assert.False(_game.Find(SharePanel.ShowInFolder).IsInteractable);
        Assert.Equal(SelectableLook.Disabled, _game.Find(SharePanel.OpenPicture).CurrentLook);

        // Both taps land on the disabled controls, yet neither ends the share nor opens a path.
        _game.Press(SharePanel.OpenPicture);
        _game.Press(SharePanel.ShowInFolder);
        Assert.Empty(_results);
        Assert.Empty(_paths.Opened);

        _game.Press(SharePanel.CopyText);
        Assert.Equal([ShareResult.Success], _results);
        Assert.Equal([Message], _clipboard.Texts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancelAndTheBackKeyEndTheShareWithCancelAndNeitherReachesTheGame(bool backKey)
    {
        ShareThePicture();
        _game.Host.Step();
        // The game beneath is one button over the whole screen, so a tap that leaked through would
        // raise GameClicks. The tap must not close the sheet either.
        _game.TapScreen();
        Assert.True(_sheet.IsOpen);

        if (backKey)
            _game.Host.PressKey(Key.Escape);
        else
            _game.Press(SharePanel.Cancel);
        // Input that got through to the game some frames after the sheet closed would still be
        // counted here.
        _game.Host.Step(10);

        Assert.Equal([ShareResult.Cancel], _results);
        Assert.Equal(0, _game.GameClicks);
        Assert.Equal(0, _game.Watcher.BackKeys);
        Assert.Equal(0, _game.Watcher.TouchesBegun);
        Assert.Empty(_clipboard.Texts);
        Assert.Empty(_paths.Opened);

        // Once the sheet is gone, the game has its input back.
        _game.TapScreen();
        _game.Host.PressKey(Key.Escape);
        // The same tap and key now count once each, which also shows that the zeros above came
        // from the sheet holding the input back and not from a harness that hears nothing.
        Assert.Equal(1, _game.GameClicks);
        Assert.Equal(1, _game.Watcher.BackKeys);
        Assert.Equal([ShareResult.Cancel], _results);
    }

    [Fact]
    public void AimedAtFacebookItsSharePageOpensWithTheEscapedLinkAndTheTextIsCopied()
    {
        const string ranking = "1. Ada : 122. Bo : 7";
        _sheet.ShareText(ranking, _sheet.FacebookTarget);
        _game.Host.Step();

        // Offered first: the highest control on the card.
        var first = _game.Buttons.MaxBy(b => b.Object.GetComponent<RectTransform>()!.CanvasCenter.Y)!;
        Assert.Equal(SharePanel.AimedFacebook, first.Object.Name);
        // Text was shared without a file, so the panel offers no picture actions.
        Assert.False(_game.Has(SharePanel.OpenPicture));

        _game.Press(SharePanel.AimedFacebook);

        // The whole link is escaped as one value: "?" becomes %3F, "&" becomes %26 and the space
        // %20. A bare "&" would end the "u" parameter and lose the rest of the link.
        Assert.Equal(["https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fexample.com%2Fcrossmere%3Fid%3D7%26ref%3Dshare%20game"], _links.Opened);
        Assert.Equal([ranking], _clipboard.Texts);
        Assert.Equal([ShareResult.Success], _results);
    }

    /// <summary>
    /// The store link wins when it is a web address. If it is empty, an address found in the text
    /// is used. The "javascript:" and "file:" links are not web addresses, and with none in the
    /// text either the plain Facebook page is the answer.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/s", "", "https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fexample.com%2Fs")]
    [InlineData("", "#crossmere https://example.com/from-text", "https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fexample.com%2Ffrom-text")]
    [InlineData("javascript:alert(1)", "no address here", "https://www.facebook.com/")]
    [InlineData("file:///etc/passwd", "", "https://www.facebook.com/")]
    public void TheFacebookPageSharesTheStoreLinkElseAWebAddressOfTheText(string storeLink, string message, string expected)
    {
        var sheet = new DesktopShareSheet(_game.Panels, _links, _paths, _clipboard, _pictures, storeLink);

        Assert.Equal(expected, DesktopShareSheet.SharerAddress(sheet.LinkFor(message)));
    }

    [Fact]
    public void WhenNothingCanBeDoneThePanelSaysSoAndClosingReportsFail()
    {
        // With every fake refusing, no action can succeed, and the panel must stay open after each
        // failure.
        _clipboard.Works = false;
        _links.Works = false;
        _paths.Works = false;
        _sheet.ShareFiles([_picture], Message, Message, _sheet.FacebookTarget);
        _game.Host.Step();

        _game.Press(SharePanel.AimedFacebook);
        Assert.True(_sheet.IsOpen);
        Assert.Contains("The browser could not be opened.", _game.Texts);
        // Each failed action is disabled in turn. Once none is left, the last button reads as
        // close instead of cancel.
        foreach (var action in new[] { SharePanel.CopyText, SharePanel.OpenPicture, SharePanel.ShowInFolder })
            _game.Press(action);

        Assert.Empty(_results);
        Assert.All(_game.Buttons.Where(b => b.Object.Name != SharePanel.Cancel), b => Assert.False(b.IsInteractable));
        Assert.Contains(Texts.In(Language.English, SharePanel.CloseText), _game.Texts);

        _game.Press(SharePanel.Cancel);
        // Closing now reports Fail, because actions were tried and none worked; leaving without
        // trying gives Cancel.
        Assert.Equal([ShareResult.Fail], _results);
    }

    [Fact]
    public void ABrowserThatWillNotOpenStillLeavesTheTextSharedOnTheClipboard()
    {
        _links.Works = false;
        _sheet.ShareText("1. Ada : 12", _sheet.FacebookTarget);
        _game.Host.Step();

        _game.Press(SharePanel.AimedFacebook);
        // The text is copied although the browser fails, and the message tells the player so.
        Assert.Contains("The browser could not be opened. The text is on the clipboard.", _game.Texts);
        _game.Host.PressKey(Key.Escape);

        // Escape would normally mean Cancel, but the text has already been shared through the
        // clipboard, so the share counts as a success.
        Assert.Equal([ShareResult.Success], _results);
    }

    [Fact]
    public void EveryShareEndsExactlyOnceAndASecondOneWhileOpenIsTurnedAway()
    {
        ShareThePicture();
        // The second share is asked for while the first still holds the panel. Its refusal is
        // reported on a later step, so a caller never gets its result before its own call has
        // returned.
        _sheet.ShareText("another");
        Assert.Empty(_results); // never from inside the caller

        _game.Host.Step();
        // The Fail belongs to the second share, which is why it arrives ahead of the first one's
        // result.
        Assert.Equal([ShareResult.Fail], _results);
        Assert.True(_sheet.IsOpen);

        _game.Press(SharePanel.CopyText);
        // The share has already ended with the copy, so neither this key nor the 60 steps may add
        // another result.
        _game.Host.PressKey(Key.Escape);
        _game.Host.Step(60);
        Assert.Equal([ShareResult.Fail, ShareResult.Success], _results);
        // Only the first share's text is there: the refused one left nothing behind.
        Assert.Equal([Message], _clipboard.Texts);

        // A new share after the first one ended opens as usual.
        _sheet.ShareText("third");
        _game.Host.Step();
        _game.Press(SharePanel.Cancel);
        Assert.Equal([ShareResult.Fail, ShareResult.Success, ShareResult.Cancel], _results);
    }

    [Fact]
    public void TheSheetSurvivesASceneLoadAndStillTakesItsInput()
    {
        ShareThePicture();
        _game.Host.Step();
        // Loading replaces the scene under the open sheet. The press that follows works only if
        // the panel outlives that scene and still gets input from the host.
        _game.Host.Load("Below");
        _game.Host.Step();

        _game.Press(SharePanel.CopyText);
        Assert.Equal([ShareResult.Success], _results);
    }
}
