/*
 * Starts the client through the extraction screen and inspects the folder it leaves on the device.
 * The index file decides the outcome: with it in place a later start keeps the copy, without it
 * the whole folder is replaced. The tests for later starts run the client twice on one device and
 * change the folder in between.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine.Assets;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests.Resources;

/// <summary>A start through the extraction screen, which copies the packaged folder into the device's data folder.</summary>
public sealed class ExtractionTests
{
    /// <summary>
    /// The test framework creates the class anew for each test, so starts within a test share this
    /// device and separate tests do not.
    /// </summary>
    private readonly string _device = ClientRun.NewDevice();

    private string Target => Path.Combine(_device, "StreamingAssets");

    [Fact]
    public void The_first_start_copies_every_listed_file_and_the_game_reads_the_copy()
    {
        using var run = ClientRun.Start(serverPort: 1, _device, throughExtraction: true);

        var listed = File.ReadAllLines(Path.Combine(PackagedLayout.DefaultPackagedFolder, PackagedFileIndex.FileName))
            .Where(l => l.Length > 0).Select(PackagedFileIndex.RelativePathOf).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(listed);
        Assert.All(listed, relative => Assert.True(File.Exists(Path.Combine(Target, relative)), relative));
        Assert.True(File.Exists(Path.Combine(Target, PackagedFileIndex.FileName)));
        Assert.Equal(Target.Replace('\\', '/') + "/", Main.mResMgr.mResLoader.m_BaseDownloadingURL);
        Assert.Null(run.Ui.Find("UICanvas/HotUpdatePanel"));
    }

    [Fact]
    public void A_later_start_with_an_intact_copy_copies_nothing()
    {
        using (ClientRun.Start(serverPort: 1, _device, throughExtraction: true)) { }
        // No index lists this file, so it survives only if the folder is not thrown away and
        // rebuilt.
        var marker = Path.Combine(Target, "left-alone.txt");
        File.WriteAllText(marker, "");
        var bundle = Path.Combine(Target, "ui", "loginpanel");
        var copiedAt = File.GetLastWriteTimeUtc(bundle);

        using var run = ClientRun.Start(serverPort: 1, _device, throughExtraction: true);
        Assert.True(File.Exists(marker));
        Assert.Equal(copiedAt, File.GetLastWriteTimeUtc(bundle));
        Assert.IsType<KelpMoa.Client.Town.LoginUILayer>(run.Layer);
    }

    [Fact]
    public void A_copy_without_its_index_is_thrown_away_and_extracted_afresh()
    {
        using (ClientRun.Start(serverPort: 1, _device, throughExtraction: true)) { }
        var stray = Path.Combine(Target, "stray.txt");
        File.WriteAllText(stray, "");
        // Everything else stays in place, so the missing index alone must condemn the copy; the
        // stray file shows whether the folder was really emptied.
        File.Delete(Path.Combine(Target, PackagedFileIndex.FileName));

        using var run = ClientRun.Start(serverPort: 1, _device, throughExtraction: true);
        Assert.False(File.Exists(stray));
        Assert.True(File.Exists(Path.Combine(Target, PackagedFileIndex.FileName)));
        Assert.IsType<KelpMoa.Client.Town.LoginUILayer>(run.Layer);
    }
}
