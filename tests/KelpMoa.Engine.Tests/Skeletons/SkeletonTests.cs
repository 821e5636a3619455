/*
 * Checks how a skeleton built from shared data picks the attachments its slots show, how skins
 * swap and copy them, and how the data survives a write and read through the packaged format. The
 * tests start from the rig that Create() builds and look slots up by its BodySlot, HeadSlot and
 * WeaponSlot indexes, so the expected names, sizes and times are tied to that fixture. xUnit makes
 * a new instance of the class for each test, so a test that changes slots or skins works on a rig
 * of its own.
 */
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;
using static KelpMoa.Engine.Tests.Skeletons.SlotSkeletonFixture;

namespace KelpMoa.Engine.Tests.Skeletons;

public sealed class SkeletonTests
{
    private readonly SkeletonData _data = Create();

    [Fact]
    public void A_new_skeleton_shows_the_default_skin_for_slots_with_setup_attachments()
    {
        var skeleton = new Skeleton(_data);

        Assert.Null(skeleton.Skin);
        Assert.Same(_data.DefaultSkin.GetAttachment(BodySlot, "body"), skeleton.Slots[BodySlot].Attachment);
        Assert.Same(_data.DefaultSkin.GetAttachment(HeadSlot, "head"), skeleton.Slots[HeadSlot].Attachment);
        // The default skin does hold a "sword" for this slot, but the slot's setup attachment name
        // is null, so nothing is shown until something names it.
        Assert.Null(skeleton.Slots[WeaponSlot].Attachment);
    }

    [Fact]
    public void Changing_skins_swaps_only_what_the_skins_hold()
    {
        var skeleton = new Skeleton(_data);
        var pirate = _data.FindSkin("pirate")!;

        skeleton.SetSkin(pirate);
        // The pirate attachment is stored under the same key, "head", as the default one; only its
        // image name differs, so that is what tells them apart.
        Assert.Equal("pirate_head", skeleton.Slots[HeadSlot].Attachment?.ImageName);
        Assert.Equal("body", skeleton.Slots[BodySlot].Attachment?.ImageName);

        // Back to a copy of the default skin: the pirate head is replaced, the body (not from the pirate skin) stays.
        var plain = new Skin("plain");
        plain.CopySkin(_data.DefaultSkin);
        skeleton.SetSkin(plain);
        Assert.Equal("head", skeleton.Slots[HeadSlot].Attachment?.ImageName);

        // Clearing the skin must not blank the slots: the head stays on show although no skin is
        // set any more.
        skeleton.SetSkin(null);
        Assert.Null(skeleton.Skin);
        Assert.Equal("head", skeleton.Slots[HeadSlot].Attachment?.ImageName);
    }

    [Fact]
    public void Copied_skin_shares_attachments_and_can_be_changed_alone()
    {
        var copy = new Skin("newSkin");
        copy.CopySkin(_data.DefaultSkin);
        var hat = Region("hat", 5, 5);

        copy.SetAttachment(HeadSlot, "head", hat);

        Assert.Same(hat, copy.GetAttachment(HeadSlot, "head"));
        Assert.Same(_data.DefaultSkin.GetAttachment(BodySlot, "body"), copy.GetAttachment(BodySlot, "body"));
        // The copy holds its own table of entries, so replacing its head leaves the default skin's
        // head in place.
        Assert.NotSame(hat, _data.DefaultSkin.GetAttachment(HeadSlot, "head"));
    }

    [Fact]
    public void Bounds_cover_the_shown_attachments_and_skip_hidden_ones()
    {
        var skeleton = new Skeleton(_data);

        // Body 40 x 20 centred on (0, 10); head 10 x 10 centred on (0, 25).
        Assert.Equal(new Rect(-20, 0, 40, 30), skeleton.ComputeBounds());

        // With nothing shown there is no area to measure, and the result is null rather than an
        // empty rectangle.
        foreach (var slot in skeleton.Slots) slot.Attachment = null;
        Assert.Null(skeleton.ComputeBounds());
    }

    [Fact]
    public void Packaged_file_reads_back_the_same_skeleton_with_its_images()
    {
        var stream = new MemoryStream();
        SkeletonDataFormat.Write(_data, stream);
        // Writing leaves the position at the end of the stream, so without the rewind the reader
        // would find no bytes.
        stream.Position = 0;
        var picture = Sprite.FromPng("head", TestFiles.Png(10, 10));

        var read = SkeletonDataFormat.Read(stream, name => name == "head" ? picture : null);

        Assert.Equal(["root", "body", "arm"], read.Bones.Select(b => b.Name));
        Assert.Equal(_data.Bones[1].Setup, read.Bones[1].Setup);
        // Order() sorts null first, so this compares the set of names and not the order of the
        // slots.
        Assert.Equal([null, "body", "head"], read.Slots.Select(s => s.AttachmentName).Order());
        Assert.Equal(["default", "pirate"], read.Skins.Select(s => s.Name));
        Assert.Same(picture, read.DefaultSkin.GetAttachment(HeadSlot, "head")!.Image);
        // The resolver knows only "head"; an image it can't supply leaves the attachment in the
        // skin with a null Image instead of failing the read.
        Assert.Null(read.DefaultSkin.GetAttachment(BodySlot, "body")!.Image);
        var attack = read.FindAnimation("attack")!;
        Assert.Equal(0.6f, attack.Duration);
        Assert.Equal(["gongji", "hit2"], attack.Events.Select(e => e.Name));
        // The only key is at 0.1 s, and its name still holds at 0.5 s.
        Assert.Equal("sword", attack.Attachments.Single().NameAt(0.5f));
        Assert.Equal([0f, 90f], read.FindAnimation("walk")!.Properties.Single().Curve.Values);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_cut_or_foreign_file_is_refused_as_damaged(int keepBytes)
    {
        var stream = new MemoryStream();
        SkeletonDataFormat.Write(_data, stream);
        // The range throws by itself if keepBytes exceeds the written length, so the largest case,
        // 40, must stay below the size of the fixture's file.
        var cut = new MemoryStream(stream.ToArray()[..keepBytes]);

        Assert.Throws<InvalidDataException>(() => SkeletonDataFormat.Read(cut, _ => null));
    }
}
