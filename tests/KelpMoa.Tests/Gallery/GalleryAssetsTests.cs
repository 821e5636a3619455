/*
 * Checks that GalleryScreen.Build stops with a telling exception when packaged content is missing.
 * One temporary folder serves as the content root for two attempts: first empty, then with the
 * table and text folders copied in, so that the build gets past the tables and fails on the
 * bundles.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Gallery;
using KelpMoa.Tables;

namespace KelpMoa.Tests.Gallery;

public sealed class GalleryAssetsTests
{
    [Fact]
    public void A_packaged_folder_without_tables_or_bundles_is_refused_with_what_is_missing()
    {
        var empty = Directory.CreateTempSubdirectory("kelpmoa-gallery-");
        try
        {
            var host = new HeadlessHost(new AppServices { StreamingAssetsPath = empty.FullName });
            Assert.Throws<TableLoadException>(() => GalleryScreen.Build(host.Canvas));

            // The tables alone are not enough: the bundles are opened through their manifest.
            foreach (var folder in new[] { PackagedLayout.TablesFolder, PackagedLayout.TextResourcesFolder })
                CopyFolder(Path.Combine(PackagedLayout.DefaultPackagedFolder, folder), Path.Combine(empty.FullName, folder));
            // A fresh host keeps anything left by the refused build out of the second attempt.
            var second = new HeadlessHost(new AppServices { StreamingAssetsPath = empty.FullName });
            var refusal = Assert.Throws<FileNotFoundException>(() => GalleryScreen.Build(second.Canvas));
            Assert.Contains("StreamingAssets", refusal.Message);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Copies only the files directly inside the folder; subfolders are not followed.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
