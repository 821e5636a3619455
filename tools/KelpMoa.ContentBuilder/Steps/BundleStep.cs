/*
 * Collects assets and bundle dependencies in one BundlePlan, then writes the planned bundles to
 * the output folder. Run fills the plan from the skeletons through AddSkeleton and from the rows
 * through AddRow, which follows a template's references with AddTemplateReferences. Pictures and
 * sounds are taken from the work folder, so the art, skeleton parts and sound steps must have run
 * before. Most missing sources become warnings, but a template that names an unknown skeleton
 * stops the build. A record in the work folder carries the bundle names from one build to the
 * next, so that stale bundles can be deleted.
 */
using System.Xml.Linq;
using KelpMoa.ContentBuilder.Bundles;
using KelpMoa.ContentBuilder.Skeletons;
using KelpMoa.ContentBuilder.Sound;
using KelpMoa.Engine.Assets;

namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// Packs every row of the image table into its bundle (see content/README.md, "Bundles"), every skeleton into
/// a bundle of its own, the pictures templates use into "ui/uicommon", then writes the manifest bundle
/// "StreamingAssets" and "files.txt". Runs last, so files.txt lists everything the build packaged.
/// A row whose source is missing is reported and left out; the content check test fails on it.
/// </summary>
public sealed class BundleStep : IContentStep
{
    public const string TemplatesFolder = "templates";
    /// <summary>
    /// Lists the bundle names of the last build, one per line; RemoveOldBundles reads it before
    /// replacing it.
    /// </summary>
    private const string RecordFile = "bundles.txt";

    public string Name => "bundles";

    public void Run(ContentBuildContext context)
    {
        var skeletons = SkeletonLibrary.Load(context);
        var sounds = ReadSounds(context);
        var plan = new BundlePlan();
        var missing = new List<string>();
        foreach (var skeleton in skeletons.All) AddSkeleton(context, plan, skeleton, missing);
        // The fixed templates go through the same AddRow path as the table's rows.
        var rows = ImageRow.Read(context.SourcePath("tables", ImageRow.TableFile)).Concat(ImageRow.FixedTemplates);
        foreach (var row in rows)
        {
            var problem = AddRow(context, plan, skeletons, sounds, row);
            // A row with id 0 is named by its path in the warning, since the id would not identify
            // it.
            if (problem is not null) missing.Add($"{(row.Id == 0 ? row.Path : row.Id.ToString())}: {problem}");
        }
        // Has to follow the last Add and Depend to see the whole plan, and precedes the first
        // bundle write.
        plan.CheckShortNames();

        var written = 0;
        foreach (var bundle in plan.Names)
            if (context.WriteIfChanged(context.OutputPath(bundle), plan.Write(bundle))) written++;
        var manifest = new AssetBundleWriter(AssetBundleManifest.BundleName);
        var manifestStream = new MemoryStream();
        plan.Manifest().ToXml().Save(manifestStream);
        manifest.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifestStream.ToArray());
        var manifestBytes = new MemoryStream();
        manifest.WriteTo(manifestBytes);
        context.WriteIfChanged(context.OutputPath(AssetBundleManifest.BundleName), manifestBytes.ToArray());
        var removed = RemoveOldBundles(context, plan.Names.ToHashSet());
        // Indexing comes after the manifest is written and old bundles are deleted, so the list
        // matches what is left in the output folder.
        var files = PackagedFileIndex.Write(context.OutputRoot);

        foreach (var line in missing) context.Log.WriteLine($"  warning: not packaged, {line}");
        context.Log.WriteLine($"  {plan.Names.Count()} bundles, {written} rewritten, {removed} removed, {missing.Count} rows not packaged; files.txt lists {files.Count} files");
    }

    /// <returns>Why the row could not be packaged, or null.</returns>
    private static string? AddRow(ContentBuildContext context, BundlePlan plan, SkeletonLibrary skeletons,
        IReadOnlyDictionary<int, (string Name, bool Loop)> sounds, ImageRow row)
    {
        var bundle = row.BundleName;
        switch (row.Kind)
        {
            case ResourceKind.Template:
                var templatePath = context.SourcePath(TemplatesFolder, row.Path + ".xml");
                if (!File.Exists(templatePath)) return $"no template {Path.GetRelativePath(context.ContentRoot, templatePath)}";
                var xml = File.ReadAllBytes(templatePath);
                // The template is read here, while pictures and sounds are read only when their
                // delegate runs, so those files must stay in place until the bundles are written.
                plan.Add(bundle, row.AssetName, AssetKind.Template, () => xml);
                AddTemplateReferences(context, plan, skeletons, bundle, templatePath);
                return null;
            case ResourceKind.Picture:
                var picture = RasterizeArtStep.PicturePath(context, row.Path);
                // The check is on the rasterised PNG in the work folder, though the message names
                // the SVG it is made from.
                if (!File.Exists(picture)) return $"no picture content/art/{row.Path}.svg";
                plan.Add(bundle, row.AssetName, AssetKind.Sprite, () => File.ReadAllBytes(picture));
                return null;
            case ResourceKind.Sound:
                // The row's id is matched to the id inside the sound source; the source's file
                // name then gives the WAV and clip name.
                if (!sounds.TryGetValue(row.Id, out var sound)) return $"no sound source with id {row.Id} in content/sounds";
                var wav = SynthesizeSoundStep.SoundPath(context, sound.Name);
                if (!File.Exists(wav)) return $"sound {sound.Name} was not synthesised";
                plan.Add(bundle, sound.Name, AssetKind.AudioClip, () => File.ReadAllBytes(wav));
                // A sound row yields two assets in one bundle: the clip under its source name, and
                // a generated template under the row's asset name that carries the clip name and
                // loop flag.
                plan.Add(bundle, row.AssetName, AssetKind.Template, () => GeneratedTemplates.Sound(row.AssetName, sound.Name, sound.Loop));
                return null;
            // Every other kind is drawn by a skeleton with the same name as the row's asset.
            default:
                if (skeletons.Find(row.AssetName) is not { } skeleton) return $"no skeleton {row.AssetName} in content/skeletons";
                var wantArmature = row.Kind is ResourceKind.WorldArmatureModel or ResourceKind.CardArmatureModel;
                // Row kind and skeleton format must agree both ways: a CardArmatureModel row with
                // a Slots skeleton is refused, and so is an effect row with an Armature skeleton.
                if (wantArmature != (skeleton.Source.Format == SkeletonFormat.Armature))
                    return $"skeleton {row.AssetName} is of the other runtime than resType {(int)row.Kind} asks";
                var template = row.Kind switch
                {
                    ResourceKind.WorldModel or ResourceKind.WorldArmatureModel => GeneratedTemplates.WorldModel(row.AssetName, skeleton),
                    ResourceKind.CardModel or ResourceKind.CardArmatureModel => GeneratedTemplates.CardModel(row.AssetName, skeleton),
                    _ => GeneratedTemplates.Effect(row.AssetName, skeleton),
                };
                plan.Add(bundle, row.AssetName, AssetKind.Template, () => template);
                // The skeleton's data sits in the bundle AddSkeleton made, so this bundle only
                // records a dependency on it.
                plan.Depend(bundle, BundleNaming.Skeleton(skeleton.Name));
                return null;
        }
    }

    /// <summary>A skeleton's own bundle: its data and every picture it shows (named by image); a missing picture draws nothing.</summary>
    private static void AddSkeleton(ContentBuildContext context, BundlePlan plan, CompiledSkeleton skeleton, List<string> missing)
    {
        var bundle = BundleNaming.Skeleton(skeleton.Name);
        var kind = skeleton.Source.Format == SkeletonFormat.Slots ? AssetKind.Skeleton : AssetKind.Armature;
        plan.Add(bundle, skeleton.Name, kind, () => skeleton.Data);
        foreach (var image in skeleton.Images)
        {
            var path = SkeletonPartsStep.PicturePath(context, image);
            if (!File.Exists(path))
            {
                // Only this picture is left out; the skeleton's data and its other pictures are
                // still packaged.
                missing.Add($"skeleton {skeleton.Name}: no picture {image}");
                continue;
            }
            plan.Add(bundle, image, AssetKind.Sprite, () => File.ReadAllBytes(path));
        }
    }

    /// <summary>Pictures a template shows go to "ui/uicommon"; skeletons it shows are bundles of their own. Both become dependencies.</summary>
    private static void AddTemplateReferences(ContentBuildContext context, BundlePlan plan, SkeletonLibrary skeletons, string bundle, string templatePath)
    {
        var document = XDocument.Load(templatePath);
        // Matching on the local name finds these elements in whatever XML namespace they are.
        foreach (var image in document.Descendants().Where(e => e.Name.LocalName is "image" or "sprite"))
        {
            if (image.Attribute("sprite")?.Value is not { } sprite) continue;
            var picture = RasterizeArtStep.PicturePath(context, sprite);
            if (!File.Exists(picture))
            {
                context.Log.WriteLine($"  warning: {templatePath} shows {sprite}, which the art does not draw");
                continue;
            }
            // Runs for each use, so a sprite shown by three templates is added three times under
            // one name; the plan has to accept such repeats.
            plan.Add(BundleNaming.UiCommon, sprite, AssetKind.Sprite, () => File.ReadAllBytes(picture));
            plan.Depend(bundle, BundleNaming.UiCommon);
        }
        foreach (var element in document.Descendants().Where(e => e.Name.LocalName is "skeleton" or "skeletonGraphic" or "armature"))
        {
            var data = element.Attribute("data")?.Value;
            // Unlike an image without a sprite, which is skipped, a missing data attribute is an
            // error here.
            if (data is null || skeletons.Find(data) is null)
                throw new ContentBuildException($"{templatePath}: <{element.Name.LocalName}> shows skeleton \"{data}\", which content/skeletons lacks");
            plan.Depend(bundle, BundleNaming.Skeleton(data));
        }
    }

    /// <summary>
    /// Maps each sound id to its source's file name and loop flag. Without a sounds folder the map
    /// is empty, and AddRow then reports every sound row. A repeated id would keep the last file
    /// read, but SynthesizeSoundStep throws on such a repeat.
    /// </summary>
    private static Dictionary<int, (string Name, bool Loop)> ReadSounds(ContentBuildContext context)
    {
        var folder = context.SourcePath(SynthesizeSoundStep.SourceFolder);
        var sounds = new Dictionary<int, (string, bool)>();
        if (!Directory.Exists(folder)) return sounds;
        foreach (var path in Directory.GetFiles(folder, "*.xml"))
        {
            var source = SoundSource.Parse(File.ReadAllText(path), path);
            sounds[source.Id] = (Path.GetFileNameWithoutExtension(path), source.Loop);
        }
        return sounds;
    }

    /// <summary>Deletes bundle files an earlier build wrote that this one no longer makes; returns how many.</summary>
    private static int RemoveOldBundles(ContentBuildContext context, IReadOnlySet<string> current)
    {
        var record = context.WorkPath(RecordFile);
        var removed = 0;
        if (File.Exists(record))
        {
            // Only recorded names are candidates, so other files in the output folder are left
            // alone. With "a" and "b" recorded and "a" and "c" current, just "b" is deleted.
            foreach (var old in File.ReadAllLines(record).Where(b => b.Length > 0 && !current.Contains(b)))
            {
                var path = context.OutputPath(old);
                if (!File.Exists(path)) continue;
                File.Delete(path);
                removed++;
            }
        }
        // Saved after the deletions, so if one throws, the old names are still on record for the
        // next build. Sorting gives the same set of names the same bytes, whatever the set's
        // order.
        context.WriteIfChanged(record, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", current.Order(StringComparer.Ordinal)) + "\n"));
        return removed;
    }
}
