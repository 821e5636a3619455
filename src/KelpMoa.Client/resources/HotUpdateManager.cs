using System.Collections;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Resources;

/// <summary>One file to fetch; the extraction copies the packaged folder and keeps this list empty.</summary>
public sealed record DownloadFileInfo(string fileUrl, string localFile, long fileSize);

/// <summary>
/// A start screen that copies the packaged assets into the writable data folder once per installation,
/// showing the progress, and then initialises the asset loader and opens the login screen as
/// <see cref="Main"/> does.
/// </summary>
public sealed class HotUpdateManager : BaseLayer
{
    public const float ExtractionShare = 40f;

    public readonly List<DownloadFileInfo> downloadFiles = [];
    public float totalPer = ExtractionShare;
    /// <summary>
    /// Percentage points per file, not a slider fraction: 80 listed files give 40 / 80 = 0.5 each.
    /// </summary>
    public float onecefilePer;
    public Text? mJinduTxt;
    public Slider? mJinduBar;

    protected override void Start()
    {
        base.Start();
        AppPaths.UseExtractedData = true;
        mJinduTxt = Transform.FindText("jinduText");
        mJinduBar = Transform.FindChild("huSlider")?.GameObject.GetComponent<Slider>();
        ShowProgress(0f, "0%");
        Screen.SleepTimeout = AppServices.SleepNever;
        Application.TargetFrameRate = AppConst.GameFrameRate;
        var target = AppPaths.DataPath!;
        if (File.Exists(target + PackagedFileIndex.FileName)) StartCoroutine(UpdateAfterPause());
        else StartCoroutine(Extract(AppPaths.AppContentPath(), target));
    }

    private IEnumerator Extract(string source, string target)
    {
        // Everything already in the target folder is lost here, so nothing else may be kept in it.
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        Directory.CreateDirectory(target);
        // Paths are joined by plain concatenation, so source and target must already end with a
        // separator.
        var sourceIndex = source + PackagedFileIndex.FileName;
        var targetIndex = target + PackagedFileIndex.FileName;
        Log.Info(sourceIndex + " -> " + targetIndex);
        File.Copy(sourceIndex, targetIndex, overwrite: true);
        yield return null;

        var lines = File.ReadAllLines(targetIndex).Where(l => l.Length > 0).ToArray();
        yield return null;
        totalPer = ExtractionShare;
        // Without the zero check an empty index would make this share infinite.
        onecefilePer = lines.Length == 0 ? 0f : ExtractionShare / lines.Length;
        foreach (var line in lines)
        {
            var relative = PackagedFileIndex.RelativePathOf(line);
            var from = source + relative;
            var to = target + relative;
            Log.Info("正在解包文件:>" + from);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            // The slider itself holds the running total; with 80 files each step adds 0.005, so
            // extraction ends near 0.4.
            var value = (mJinduBar?.Value ?? 0f) + onecefilePer / 100f;
            ShowProgress(value, ((int)(value * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Waiting a frame after each file lets the new progress be drawn.
            yield return WaitForEndOfFrame.Instance;
        }
        yield return UpdateAfterPause();
    }

    private IEnumerator UpdateAfterPause()
    {
        yield return new WaitForSeconds(0.1f);
        OnUpdateResource();
    }

    /// <summary>Nothing is downloaded: the update step initialises the loader at once.</summary>
    private void OnUpdateResource()
    {
        downloadFiles.Clear();
        var main = GameObject.Find(Main.ObjectName) ?? throw new InvalidOperationException("The scene has no \"Main\".");
        var loader = main.GetComponent<ResourceLoader>()!;
        loader.Initialize(AppConst.AssetDir, () =>
        {
            Log.Info("Initialize OK!!!");
            main.GetComponent<Main>()!.CreateLoginUI(loader);
            // Its picture would stay behind every later screen (and over the battle field) otherwise.
            Destroy(GameObject);
        });
    }

    public void OnUpdateFailed(string file) => downloadFiles.Clear();

    /// <summary>
    /// Takes a slider fraction and a separately formatted text; a missing widget is skipped.
    /// </summary>
    private void ShowProgress(float value, string text)
    {
        if (mJinduBar) mJinduBar!.Value = value;
        if (mJinduTxt) mJinduTxt!.Value = text;
    }
}
