/*
 * Runs DesktopShare against a temporary folder, with lambdas supplying the clipboard and the
 * pictures folder and, in the first test, a fixed clock. The outcome is read from the files on
 * disk, the captured clipboard text and the returned answer. xUnit builds a new instance per test,
 * so each works under its own root.
 */
namespace Desktop.Tests;

public sealed class DesktopShareTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "share-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a root that was never created does not fail
    /// the test here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void The_picture_is_copied_under_pictures_and_message_link_and_place_go_on_the_clipboard()
    {
        Directory.CreateDirectory(root);
        var shot = Path.Combine(root, "screenShot.png");
        File.WriteAllBytes(shot, [1, 2, 3]);
        string? clipboard = null;
        var when = new DateTime(2026, 12, 24, 18, 5, 9);
        var share = new DesktopShare(t => clipboard = t, () => Path.Combine(root, "Pictures"), () => when);

        var first = share.Share("メッセージ\n", "https://example.com/g", shot);
        // With the clock fixed both shares want the name ending 180509, so this one gets the
        // suffix -2. The clipboard then holds only this later text, without a link line.
        var second = share.Share("メッセージ\n", "", shot);

        var dir = Path.Combine(root, "Pictures", DesktopShare.FolderName);
        var a = Path.Combine(dir, "wakuwaku-ban-20261224-180509.png");
        var b = Path.Combine(dir, "wakuwaku-ban-20261224-180509-2.png");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(a));
        Assert.True(File.Exists(b)); // a second share in the same second keeps the first picture
        Assert.Equal(2, Directory.GetFiles(dir).Length); // no temporary file left
        Assert.Contains(a, first);
        Assert.Equal("メッセージ\n" + b, clipboard);
        Assert.Contains(b, second);
    }

    [Fact]
    public void A_missing_capture_still_puts_the_message_on_the_clipboard()
    {
        string? clipboard = null;
        var share = new DesktopShare(t => clipboard = t, () => Path.Combine(root, "Pictures"));
        var answer = share.Share("m\n", "https://example.com/g", Path.Combine(root, "none.png"));
        Assert.Equal("m\nhttps://example.com/g\n" + Path.Combine(root, "none.png"), clipboard);
        Assert.Contains("保存できませんでした", answer);
    }
}
