/*
 * Checks show and hide effects, the switch control, small text formatters, the loading dots and
 * the object pool. Most tests build nodes under the fixture's root, add the behaviour, and advance
 * simulated time with Tick or Run before reading scale, alpha, position or active state. The run
 * times are chosen to fall just before or just after a tween should end, so changing a tween's
 * duration means changing them too. The formatter tests call static functions and use no frames.
 */
using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniPoolManager;
using Tavrin.MiniUI;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class EffectTests : IDisposable
{
    private readonly FoundationFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Counts the calls of the two hooks. OnShowEffect still returns the base tween, so the real
    /// scaling plays and can be checked next to the counts.
    /// </summary>
    private sealed class CountingScale : ScaleShowEffect
    {
        public int Inits;
        public int Shows;

        protected override void OnInitEffect() => Inits++;

        protected override Tween? OnShowEffect()
        {
            Shows++;
            return base.OnShowEffect();
        }
    }

    [Fact]
    public void Each_activation_plays_the_show_tween_and_the_effect_initialises_once()
    {
        var node = new Node("Panel", fx.Root);
        var effect = node.AddBehaviour<CountingScale>();
        fx.Tick();
        Assert.InRange(node.LocalScale.X, 0f, 0.2f); // grows from nothing
        fx.Run(0.5);
        // Compared without tolerance: the tween must end exactly on full scale, not close to it.
        Assert.Equal(Vector3.One, node.LocalScale);

        node.SetActive(false);
        // Off and on within one frame still counts as a new activation, which gives two shows but
        // a single initialisation.
        node.SetActive(true);
        fx.Tick();
        Assert.Equal((1, 2), (effect.Inits, effect.Shows));
        Assert.True(effect.IsShow);
    }

    [Fact]
    public void A_hide_before_the_first_frame_is_not_undone_by_the_first_frame_show()
    {
        // made and hidden in one frame pass, as a popup shown and refused by one reply is
        var node = new Node("Panel", fx.Root);
        var effect = node.AddBehaviour<CountingScale>();
        effect.HideEffect(instantly: false);
        // Long enough for a pending first-frame show to run and bring the node back, if the hide
        // had not cancelled it.
        fx.Run(0.5);
        Assert.False(node.ActiveSelf);
        Assert.Equal(0, effect.Shows);

        node.SetActive(true);
        fx.Tick();
        Assert.Equal(1, effect.Shows); // the next show plays as usual
    }

    /// <summary>
    /// The image fades out fully, while the canvas group stops at half alpha.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Hiding_takes_half_the_show_time_with_the_hide_ease(bool canvasGroup, float endAlpha)
    {
        var node = new Node("Panel", fx.Root);
        BaseEffect effect;
        // Read through a delegate so that the assertions below serve both the Image and the
        // CanvasGroup.
        Func<float> alpha;
        if (canvasGroup)
        {
            var group = node.AddBehaviour<CanvasGroup>();
            effect = node.AddBehaviour<FadeShowCanvasGroupEffect>(e => e._canvasGroup = group);
            alpha = () => group.Alpha;
        }
        else
        {
            var image = node.AddBehaviour<Image>();
            effect = node.AddBehaviour<FadeShowEffect>(e => e._image = image);
            alpha = () => image.Alpha;
        }
        // Longer than the show tween, so the hide starts from full alpha.
        fx.Run(0.6);
        Assert.Equal(1f, alpha(), 3);

        // The call starts the tween as well as returning it. Half of a 0.5 second show is 0.25, so
        // running 0.26 seconds lands just past its end.
        var tween = effect.CustomHideEffect()!;
        Assert.Equal(0.25, tween.Duration, 6);
        Assert.Equal(Ease.InBack, tween.Ease);
        fx.Run(0.26);
        Assert.Equal(endAlpha, alpha(), 3);
    }

    [Fact]
    public void Hide_effect_deactivates_the_element_when_its_tween_ends()
    {
        var node = new Node("Panel", fx.Root);
        var effect = node.AddBehaviour<ScaleShowEffect>();
        fx.Run(0.6);
        effect.HideEffect(instantly: false);
        // The hide lasts 0.25 seconds: at 0.2 the node must still be active, and at 0.3 it must be
        // gone.
        fx.Run(0.2);
        Assert.True(node.ActiveSelf);
        fx.Run(0.1);
        Assert.False(node.ActiveSelf);
    }

    /// <summary>
    /// Assigns no field of the Switch, which therefore has to find its handle, backgrounds and
    /// captions in this tree by itself. Keep the names, the nesting and the order of Off before On,
    /// and add the behaviour last, when the tree is complete. The inner images are built with
    /// raycast off so that they do not take taps meant for the root.
    /// </summary>
    private static Switch BuildSwitch(Node parent)
    {
        var root = UIBuild.Centred("Switch", parent, 200, 80);
        UIBuild.Image(root, Color.Gray);
        var background = UIBuild.Stretch("Background", root);
        UIBuild.Image(UIBuild.Stretch("Off", background), Color.Gray, raycast: false);
        UIBuild.Image(UIBuild.Stretch("On", background), Color.Green, raycast: false);
        var captions = UIBuild.Stretch("Captions", root);
        UIBuild.Label(UIBuild.Stretch("OffText", captions), "OFF", 30, Color.White);
        UIBuild.Label(UIBuild.Stretch("OnText", captions), "ON", 30, Color.White);
        var handle = UIBuild.Centred("Handle", root, 80, 80);
        UIBuild.Image(UIBuild.Stretch("HandleOff", handle), Color.White, raycast: false);
        UIBuild.Image(UIBuild.Stretch("HandleOn", handle), Color.White, raycast: false);
        return root.AddBehaviour<Switch>();
    }

    [Theory]
    [InlineData(null, 50f)]
    [InlineData(ChineseChessSkinType.RIZoza, 50f)]
    [InlineData(ChineseChessSkinType.DIZuvo, 105f)]
    public void The_switch_handle_rests_by_edition_when_on_and_at_minus_fifty_when_off(ChineseChessSkinType? edition, float onX)
    {
        // With a null edition no GameManager is made, so that row covers the resting place used
        // when there is no configuration: 50, the same as for RIZoza.
        if (edition is { } skin)
            new Node("Root", fx.Root).AddBehaviour<GameManager>(g => g.configGame = new ConfigGame { chineseChessSkinType = skin });
        var control = BuildSwitch(fx.Root);
        var changes = 0;
        control.onValueChange += () => changes++;

        control.isOn = true;
        control.SetSwitch(0.15f);
        // Slightly longer than the 0.15 second move, so the values are read at rest.
        fx.Run(0.2);
        Assert.Equal(onX, control.handle!.LocalPosition.X, 3);
        Assert.Equal(1f, control.textSwitchOn!.GetBehaviour<Graphic>()!.Alpha, 3);
        Assert.Equal(0f, control.textSwitchOff!.GetBehaviour<Graphic>()!.Alpha, 3);

        control.isOn = false;
        control.SetSwitch(0.15f);
        fx.Run(0.2);
        Assert.Equal(-50f, control.handle.LocalPosition.X, 3);
        Assert.Equal(0f, control.imageBgOn!.GetBehaviour<Graphic>()!.Alpha, 3);
        // Each flip sets isOn and then calls SetSwitch, yet the pair may raise the event only
        // once: two flips, two changes.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Two_quick_taps_end_in_the_second_taps_state()
    {
        var control = BuildSwitch(fx.Root);
        fx.Tick();
        fx.Host.Click(control.Node);
        fx.Tick(2);
        // Comes two frames after the first tap. The handle must end at -50, so a move left over
        // from the first tap must not pull it back to the on side.
        fx.Host.Click(control.Node);
        fx.Run(0.3);
        Assert.False(control.isOn);
        Assert.Equal(-50f, control.handle!.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(1200, 0, "1200")]
    [InlineData(1200, 300, "1200+300")]
    public void Coin_box_text(int coins, int bonus, string expected) => Assert.Equal(expected, Common_CoinBox.Format(coins, bonus));

    /// <summary>
    /// The plus is used only above zero, so 0 takes the minus and gives "-0". A negative value must
    /// not get a second sign: -15 stays "-15", not "--15".
    /// </summary>
    [Theory]
    [InlineData(15, "+15")]
    [InlineData(-15, "-15")]
    [InlineData(0, "-0")]
    public void Score_text_has_one_sign(int value, string expected) => Assert.Equal(expected, ScoreEffect.FormatValue(value));

    [Fact]
    public void Loading_dots_start_at_rising_scales()
    {
        var node = new Node("Dots", fx.Root);
        // Kept inactive until the dots are assigned, because the behaviour sets the scales on
        // activation; they are read below without running a frame.
        node.SetActive(false);
        // The dots at index 1 to 3 start at 0.2 × (index + 1), that is 0.4, 0.6 and 0.8.
        var dots = Enumerable.Range(0, 4).Select(i => new Node("Dot" + i, node)).ToArray();
        node.AddBehaviour<LoadingAnimation>(a => a.loadingDot = dots);
        node.SetActive(true);
        // The loop's first pulse takes the first dot to full size at once.
        Assert.Equal([1f, 0.4f, 0.6f, 0.8f], dots.Select(d => MathF.Round(d.LocalScale.X, 3)));
    }

    [Fact]
    public void Despawning_twice_pushes_once_and_a_timed_return_ends_early_when_the_object_goes_away()
    {
        new Node("Pool", fx.Root).AddBehaviour<PoolManager>();
        var template = new Node("Coin");
        var first = PoolManager.Spawn(template, Vector3.Zero)!;
        PoolManager.Despawn(first);
        PoolManager.Despawn(first);
        var pool = PoolManager.Instance!.PoolDic.Values.Single();
        // The second Despawn must not push the object again, or two later spawns would hand out
        // the same node.
        Assert.Single(pool.DeactiveStack);
        // The pooled node is reused and moved to the new position; taking it also empties the
        // stack, which the last assertion relies on.
        Assert.Same(first, PoolManager.Spawn(template, new Vector3(5, 0, 0)));
        Assert.Equal(5f, first.LocalPosition.X);

        PoolManager.Despawn(first, 2);
        fx.Run(1);
        first.SetActive(false); // someone else hid it
        // Makes 2.5 seconds in all, past the return due at 2. The stack stays empty because the
        // node was hidden at 1 second, which ends the timed return without a push.
        fx.Run(1.5);
        Assert.Empty(pool.DeactiveStack);
    }
}
