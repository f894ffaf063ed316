/*
 * Tests the slider, toggle group, button and video surface in a headless host, then the loading of
 * sprites from disk. Widget tests build a small node tree, attach handlers that record events, and
 * feed in pointer input or time through the host. Pointer positions are canvas units, and a node
 * with the default placement is centred on (540, 960). The sprite tests write a tiny bitmap to a
 * temporary folder and compare the decoded bytes, the cached instance and the error texts.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class WidgetTests
{
    [Fact]
    public void Slider_notifies_only_real_changes_and_follows_the_pointer()
    {
        var host = new HeadlessHost();
        var n = new Node("Slider", host.Scene.Root) { SizeDelta = new(500, 40) };
        n.AddBehaviour<Image>();
        var fill = new Node("Fill", n);
        var slider = n.AddBehaviour<Slider>();
        slider.FillRect = fill;
        slider.Min = 0;
        slider.Max = 10;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        slider.Value = 4;
        slider.Value = 4;
        slider.SetValueWithoutNotify(7);
        slider.Value = 25;       // clamped to 10
        slider.WholeNumbers = true;
        slider.Value = 3.4f;     // rounds to 3
        slider.Value = 3.2f;     // still 3: no event
        Assert.Equal([4f, 10f, 3f], seen);
        // The fill follows the value as a fraction of the range: (3 - 0) / (10 - 0) = 0.3.
        Assert.Equal(new Vector2(0.3f, 1), fill.AnchorMax);

        // The slider spans x from 290 to 790, so 690 is 400 of 500 units along, which is 8 on a
        // scale of 0 to 10.
        host.Click(new Vector2(540 + 150, 960)); // 80% along
        Assert.Equal(8f, slider.Value);
        // The press at 540 gives 5. The first step reaches 370, which is 1.6 and rounds to 2, and
        // the second ends at 200, left of the slider, which is clamped to 0. These are the last
        // three events below.
        host.Drag(new Vector2(540, 960), new Vector2(200, 960), steps: 2); // past the left end
        Assert.Equal(0f, slider.Value);
        Assert.Equal([4f, 10f, 3f, 8f, 5f, 2f, 0f], seen);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off()
    {
        var host = new HeadlessHost();
        var group = new Node("Tabs", host.Scene.Root).AddBehaviour<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var n = new Node("Tab" + i, group.Node) { AnchoredPosition = new(i * 200 - 200, 0) };
            n.AddBehaviour<Image>();
            var check = new Node("Check", n).AddBehaviour<Image>();
            var t = n.AddBehaviour<Toggle>();
            t.Checkmark = check;
            t.Group = group;
            // The handler needs its own copy: a lambda captures the loop variable itself, so
            // without it each handler would report 3 after the loop.
            int index = i;
            t.OnValueChanged += on => changes.Add($"{index}:{on}");
            toggles.Add(t);
        }
        toggles[0].IsOn = true;
        host.Click("Tab2");
        // The toggle that was on reports going off before the clicked one reports going on.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.False(toggles[0].Checkmark!.Enabled);

        host.Click("Tab2"); // the group does not allow switching the last one off
        Assert.True(toggles[2].IsOn);
        // The same click that was refused above now clears the toggle and leaves the group with no
        // active one.
        group.AllowSwitchOff = true;
        host.Click("Tab2");
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Button_tints_its_graphic_for_hover_press_and_disabled_without_touching_its_colour()
    {
        var host = new HeadlessHost();
        var n = new Node("B", host.Scene.Root) { SizeDelta = new(200, 100) };
        var img = n.AddBehaviour<Image>();
        img.Color = Color.Red.WithAlpha(0.5f);
        var button = n.AddBehaviour<Button>();

        host.InputQueue.PointerMove(new Vector2(540, 960));
        host.Tick();
        Assert.Equal(button.HighlightedColor, img.Tint);
        host.InputQueue.PointerDown(new Vector2(540, 960));
        host.Tick();
        Assert.Equal(button.PressedColor, img.Tint);
        // Release and move away are queued together and handled in one tick, so the button must
        // end on its normal tint, not the highlighted one.
        host.InputQueue.PointerUp(new Vector2(540, 960));
        host.InputQueue.PointerMove(new Vector2(10, 10));
        host.Tick();
        Assert.Equal(button.NormalColor, img.Tint);

        button.Interactable = false;
        // Checked before any tick: disabling the button has to change the tint at once.
        Assert.Equal(button.DisabledColor, img.Tint);
        Assert.Equal(Color.Red.WithAlpha(0.5f), img.Color);
        host.Tick();
        // Colour and tint are combined only when drawing. The image's own alpha is still 0.5, so a
        // drawn 0.25 means the disabled tint halves it.
        Assert.Equal(0.25f, host.LastDrawList[0].Color.A, 5);
    }

    [Fact]
    public void Video_surface_reports_play_and_its_end()
    {
        var host = new HeadlessHost();
        var video = new Node("Ad", host.Scene.Root).AddBehaviour<VideoSurface>();
        video.Duration = 1.0;
        int played = 0, finished = 0;
        video.OnPlayed += () => played++;
        video.OnFinished += () => finished++;
        video.Play();
        // Playing again while already playing must not raise OnPlayed a second time, hence the
        // count of 1 at the end.
        video.Play();
        Assert.True(video.IsPlaying);
        host.Run(0.5);
        Assert.Equal(0, finished);
        // Together with the first run this makes 1.1 seconds, just past the duration of 1.0.
        host.Run(0.6);
        Assert.False(video.IsPlaying);
        Assert.Equal((1, 1), (played, finished));
    }
}

[Collection("Global")] // the sprite cache is process-wide and hosts clear it
public class SpriteLoaderTests
{
    // A 2x1 24-bit BMP: one red and one blue pixel.
    private static byte[] TinyBmp()
    {
        // Two pixels of three bytes make six, so two padding bytes bring the row to eight.
        var pixels = new byte[] { 0, 0, 255, 255, 0, 0, 0, 0 }; // BGR BGR + row padding to 4 bytes
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The pixel data starts at byte 54: a 14-byte file header followed by a 40-byte info
        // header. BinaryWriter picks the field width from the argument type, so the byte and short
        // casts here and on the next line are part of the format.
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(54 + pixels.Length); w.Write(0); w.Write(54);
        w.Write(40); w.Write(2); w.Write(1); w.Write((short)1); w.Write((short)24); w.Write(0); w.Write(pixels.Length);
        w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        w.Write(pixels);
        return ms.ToArray();
    }

    [Fact]
    public void Decodes_caches_and_reports_bad_files_with_their_path()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var good = Path.Combine(dir.FullName, "dot.bmp");
            File.WriteAllBytes(good, TinyBmp());
            var s = SpriteLoader.Load(good);
            Assert.Equal((2, 1), (s.Texture.Width, s.Texture.Height));
            // The decoder turns the blue-green-red order into red-green-blue and adds a full alpha
            // byte, so three bytes per pixel become four.
            Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, s.Texture.Pixels);
            Assert.Same(s, SpriteLoader.Load(good));

            var bad = Path.Combine(dir.FullName, "bad.png");
            File.WriteAllBytes(bad, [1, 2, 3, 4]);
            // Four arbitrary bytes are not a picture. TryLoad reports that through its result and
            // error text, while Load below throws an IOException for a missing path.
            Assert.False(SpriteLoader.TryLoad(bad, out _, out var error));
            Assert.Contains("bad", error);
            var missing = Path.Combine(dir.FullName, "missing.png");
            var e = Assert.Throws<IOException>(() => SpriteLoader.Load(missing));
            Assert.Contains("missing.png", e.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Shipped_ui_pictures_load_from_the_assets_folder()
    {
        var panel = SpriteLoader.LoadAsset("ui/panel.png");
        Assert.True(panel.Width > 0 && panel.Height > 0);
        // Four bytes per pixel, and the sprite must cover its whole texture for the two sizes to
        // agree.
        Assert.Equal(panel.Width * panel.Height * 4, panel.Texture.Pixels.Length);
    }
}
