/*
 * Shows a scrolling two-column grid of sound buttons and keeps at most one sound alive at a time.
 * Build must run before Toggle, because it fills in the kit, the assets, the status text and the
 * button map. Toggle clones the entry's template under the page and plays it; Stop destroys that
 * clone and restores its button. Update calls Stop once the source has ended, and so does
 * OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.UI;

namespace KelpMoa.Gallery;

/// <summary>A button per sound of the image table: a press plays it (music loops), a second press stops it.</summary>
public sealed class SoundPage : Component
{
    private UiKit _kit = null!;
    private GalleryAssets _assets = null!;
    private Text _status = null!;
    private readonly Dictionary<int, Button> _buttons = [];
    private GameObject? _player;
    /// <summary>
    /// Meaningful only while _player is set; Stop leaves the old id behind.
    /// </summary>
    private int _playingId;

    public IReadOnlyList<GalleryEntry> Entries { get; private set; } = [];

    public IReadOnlyDictionary<int, Button> Buttons => _buttons;

    /// <summary>The sound playing now (its player's source); null when none plays.</summary>
    public AudioSource? Playing => _player is not null && _player.GetComponentInChildren<AudioSource>() is { IsPlaying: true } source ? source : null;

    public void Build(UiKit kit, GalleryAssets assets, IReadOnlyList<GalleryEntry> sounds)
    {
        _kit = kit;
        _assets = assets;
        Entries = sounds;
        var rect = RectTransform!;
        _status = UiKit.Label(UiKit.Strip(rect, "Status", 80, atTop: true), "点按播放，再点一次停止", 24, UiKit.Ink);
        var list = UiKit.Fill(rect, "Sounds", new Vector4(0, 0, 0, 96));
        var content = UiKit.ScrollList(list, new Vector2(300, 88), 2, new Vector2(16, 14));
        // Centres the two 300-wide columns and their 16 gap: a list 1000 wide gets (1000 - 600 -
        // 16) / 2 = 192 on the left.
        content.GetComponent<GridLayoutGroup>()!.Padding = new Vector4((list.Size.X - 2 * 300 - 16) / 2, 0, 0, 0);
        foreach (var entry in sounds)
        {
            var id = entry.Id.ToString(CultureInfo.InvariantCulture);
            var looping = Template(entry.Id)?.GetComponentInChildren<AudioSource>()?.Loop ?? false;
            // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole
            // path.
            var caption = $"{id}  {entry.Path[(entry.Path.LastIndexOf('/') + 1)..]}\n{(looping ? "循环音乐" : "音效")}";
            _buttons[entry.Id] = kit.Button(UiKit.Fill(content, id), caption, 22, () => Toggle(entry));
        }
        content.GetComponent<GridLayoutGroup>()!.ApplyLayout();
    }

    /// <summary>Starts the sound, stopping any other; stops it when it is the one playing.</summary>
    public void Toggle(GalleryEntry entry)
    {
        // Read before Stop, which clears _player and with it Playing.
        var wasPlaying = Playing is not null && _playingId == entry.Id;
        Stop();
        if (wasPlaying) return;
        if (Template(entry.Id) is not { } template)
        {
            _status.Value = $"{entry.Id} 未打包";
            return;
        }
        _player = Instantiate(template, Transform);
        _playingId = entry.Id;
        _player.GetComponentInChildren<AudioSource>()?.Play();
        _kit.SetLook(_buttons[entry.Id], ButtonLook.Chosen);
        _status.Value = "正在播放 " + entry.Title;
    }

    protected override void Update()
    {
        // A one-shot sound that has ended gives its button back.
        if (_player is not null && Playing is null) Stop();
    }

    protected override void OnDestroy() => Stop();

    private void Stop()
    {
        // With no player nothing below is touched, so destroying a page that was never built does
        // not reach the unset _status.
        if (_player is null) return;
        Destroy(_player);
        _player = null;
        if (_buttons.TryGetValue(_playingId, out var button)) _kit.SetLook(button, ButtonLook.Normal);
        _status.Value = "点按播放，再点一次停止";
    }

    /// <summary>
    /// Null for a resource of another type as well as for an absent one.
    /// </summary>
    private GameObject? Template(int id) => _assets.Resource(id) as GameObject;
}
