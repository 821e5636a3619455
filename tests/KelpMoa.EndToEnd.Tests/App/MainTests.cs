/*
 * Tests client pieces that need neither a login nor a server: the dice pictures, the back key, the
 * camera fit and touches passing through a widget. Apart from the dice lookup, each test builds
 * its own HeadlessHost and steps it so that components run before the result is read.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.EndToEnd.Tests.App;

public sealed class MainTests
{
    /// <summary>
    /// Faces follow 1127 + point, so 4 gives 1131; points outside 1 to 6 fall back to 1133, the
    /// picture of 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1128)]
    [InlineData(4, 1131)]
    [InlineData(5, 1132)]
    [InlineData(6, 1133)]
    [InlineData(0, 1133)]
    [InlineData(-2, 1133)]
    [InlineData(7, 1133)]
    public void Dice_points_map_to_their_face_pictures(int point, int picture) =>
        Assert.Equal(picture, Main.GetShaiziResByPoint(point));

    [Fact]
    public void The_back_key_does_nothing_before_the_login_screen_exists()
    {
        var host = new HeadlessHost(new AppServices { PersistentDataPath = ClientRun.NewDevice() });
        var main = StartScene.Build(host.World);
        // With the loader off the scene exists but the login screen never comes, which holds the
        // client in the state under test.
        main.mInitLoaderOnStart = false;
        host.World.Input.FeedKeyDown(KeyCode.Escape);
        host.Step(3);

        Assert.False(main.isInitFinished);
        Assert.False(main.isHasExitGame);
        Assert.Null(main.mExitGameDlg);
    }

    /// <summary>
    /// Wide screens get 5.4 divided by width/height: 900x1000 gives 5.4 / 0.9 = 6. At 0.45 that
    /// would be 12, but narrow screens stay at 6.4.
    /// </summary>
    [Theory]
    [InlineData(400, 1000, 6.4f)]
    [InlineData(450, 1000, 6.4f)]
    [InlineData(1000, 1000, 5.4f)]
    [InlineData(900, 1000, 6f)]
    public void Screen_fit_keeps_the_visible_width_on_wide_screens_only(int width, int height, float size)
    {
        var app = new AppServices();
        app.SetScreenSize(width, height);
        var host = new HeadlessHost(app);
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ScreenFit>();
        host.Step();

        Assert.Equal(size, camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_touch_ignoring_widget_lets_the_one_below_take_the_touch()
    {
        var host = new HeadlessHost();
        var below = GameObject.CreateUI("below");
        below.Transform.SetParent(host.Canvas.Transform, false);
        below.AddComponent<Image>();
        var cover = GameObject.CreateUI("cover");
        cover.Transform.SetParent(host.Canvas.Transform, false);
        cover.AddComponent<Image>();
        host.Step();
        var centre = new UiDriver(host).ScreenCentre("UICanvas/below");
        Assert.Same(cover, UISystem.Of(host.World).Raycast(centre));

        cover.AddComponent<TouchIgnore>();
        // No frame is stepped after adding TouchIgnore, so it has to count from the next raycast
        // on.
        Assert.Same(below, UISystem.Of(host.World).Raycast(centre));
    }
}
