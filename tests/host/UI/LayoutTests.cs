using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    // Screen rects in pixels (top-left origin) for one element at several window sizes.
    [Theory]
    // centred 200×100 at (0,0) on the reference screen
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 540, 310, 200, 100)]
    // same on a screen twice as large: everything doubles
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 1080, 620, 400, 200)]
    // top-right corner, pivot top-right, moved 10 left and 20 down
    [InlineData(1280, 720, 1, 1, 1, 1, 1, 1, 200, 100, -10, -20, 1070, 20, 200, 100)]
    // wider window keeps the height scale (1) and stretches the canvas: the corner follows the edge
    [InlineData(1920, 720, 1, 1, 1, 1, 1, 1, 200, 100, -10, -20, 1710, 20, 200, 100)]
    // stretched across the bottom with margins of 20 (size delta −40) and 60 high
    [InlineData(1280, 720, 0, 0, 1, 0, 0.5f, 0, -40, 60, 0, 0, 20, 660, 1240, 60)]
    // narrower window scales by width: 640/1280 = 0.5
    [InlineData(640, 720, 0.5f, 0, 0.5f, 0, 0.5f, 0, 200, 100, 0, 50, 270, 645, 100, 50)]
    public void ScreenRect_FollowsAnchorsPivotSizeAndScale(int sw, int sh, float amx, float amy, float axx, float axy, float px, float py,
        float w, float h, float x, float y, float ex, float ey, float ew, float eh)
    {
        Ui.SetScreenSize(sw, sh);
        var rt = UiBuilder.Group(Canvas, "e", new UiPlace(new(amx, amy), new(axx, axy), new(px, py), new(w, h), new(x, y)));
        var r = Ui.GetScreenRect(rt);
        Assert.Equal(new[] { ex, ey, ew, eh }, new[] { r.X, r.Y, r.Width, r.Height }, new Tolerance(0.01f));
    }

    [Fact]
    public void ChildIsLaidOutInItsParent_AndLocalYMovesItUp_AndScaleShrinksAboutThePivot()
    {
        var panel = UiBuilder.Panel(Canvas, "Panel", UiPlace.Center(400, 300));
        var btn = UiBuilder.Button(panel, "B", "Go", UiPlace.At(UiAnchor.Bottom, 100, 40, 0, 10));
        var rt = btn.GetComponent<RectTransform>()!;
        // Panel spans x 440..840, y (units, up) 210..510; the button's bottom sits 10 above the panel's bottom.
        Assert.Equal(new UiRect(590, 220, 100, 40), Ui.GetCanvasRect(rt));
        rt.AnchoredPosition = new Vector2(0, -114);
        Assert.Equal(96f, Ui.GetCanvasRect(rt).Y, 3);
        Assert.Equal(40f, rt.Rect.Height);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var pr = Ui.GetCanvasRect(panel.GetComponent<RectTransform>()!);
        Assert.Equal(new UiRect(540, 285, 200, 150), pr);
        // The panel's unit height is unchanged by its scale; code reading it sees 300.
        Assert.Equal(300f, panel.GetComponent<RectTransform>()!.Rect.Height);
        Assert.Equal(50f, Ui.GetCanvasRect(rt).Width, 3);
    }

    [Fact]
    public void DrawOrder_IsCanvasOrderThenTreeOrder_AndInactiveOrDisabledGraphicsAreLeftOut()
    {
        var a = UiBuilder.Image(Canvas, "A", UiPlace.Center(10, 10));
        var b = UiBuilder.Image(a, "B", UiPlace.Center(10, 10));
        var c = UiBuilder.Image(Canvas, "C", UiPlace.Center(10, 10));
        var top = UiBuilder.Canvas("Top", sortOrder: 5);
        var d = UiBuilder.Image(top, "D", UiPlace.Center(10, 10));
        var back = UiBuilder.Canvas("Back", sortOrder: -1);
        var e = UiBuilder.Image(back, "E", UiPlace.Center(10, 10));
        var hidden = UiBuilder.Image(Canvas, "Hidden", UiPlace.Center(10, 10));
        hidden.GameObject.SetActive(false);
        c.Enabled = false;

        var list = new List<UiDrawItem>();
        Ui.BuildDrawList(list);
        Assert.Equal(new[] { "E", "A", "B", "D" }, list.Select(i => i.Graphic.GameObject.Name));
    }

    [Fact]
    public void ScrollViewChildren_AreClippedToTheViewport()
    {
        var sr = UiBuilder.ScrollView(Canvas, "Scroll", UiPlace.Center(300, 200), contentHeight: 1000);
        var row = UiBuilder.Image(sr.Content!, "Row", UiPlace.TopBand(40, top: 300));
        var list = new List<UiDrawItem>();
        Ui.BuildDrawList(list);
        var item = list.Single(i => i.Graphic.GameObject.Name == "Row");
        Assert.True(item.Clipped);
        Assert.Equal(Ui.GetScreenRect(sr.Viewport!), item.Clip);
        // The row lies below the viewport: it is drawn clipped away and cannot be hit or clicked.
        Assert.True(item.Clip.Intersect(item.ScreenRect).IsEmpty);
        Assert.False(Ui.TryGetClickPoint(row.GetComponent<RectTransform>()!, out _, out var why));
        Assert.Contains("off the screen", why);
    }
}
