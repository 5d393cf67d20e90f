/*
 * Checks the flight of currency clouds between two rects: when the reward is credited, when the
 * arrival action runs and what is reported as an error. The tests run in a game scene from
 * GameSceneFixture, stepped for two frames before use. SpawnCurrency hands back the flight, which
 * stays in ActiveClouds until it has finished or been stopped. A last test covers the scale and
 * fade animations of UI elements, which must restart cleanly and still complete without a target.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Framework.UIAnimation;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class FloatingCloudTests
{
    /// <summary>
    /// Places the rects 900 units apart on one canvas, from -300 to 600, so the coins have a way to
    /// go before they arrive.
    /// </summary>
    private static (RectTransform start, RectTransform target) Rects(World world)
    {
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var start = new SceneObject(world, "Start", canvas.Transform).AddComponent<RectTransform>();
        start.AnchoredPosition = new Vector2(0f, -300f);
        var target = new SceneObject(world, "Target", canvas.Transform).AddComponent<RectTransform>();
        target.AnchoredPosition = new Vector2(0f, 600f);
        return (start, target);
    }

    private static CurrencyReward CloudReward(World world, int amount)
    {
        var (start, target) = Rects(world);
        // The settings are filled in before Attach, so they are in place when the component joins
        // its object. No currency type is given; the tests expect the amount on Money.
        return new SceneObject(world, "Reward").Attach(new CurrencyReward
        {
            currencies = [new CurrencyReward.CurrencyData { amount = amount }],
            spawnCurrencyCloud = true,
            currencyCloudSpawnPoint = start,
            currencyCloudTargetPoint = target,
        });
    }

    [Fact]
    public void A_reward_with_a_coin_cloud_credits_when_the_coins_reach_their_target()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        var before = CurrencyController.Get(CurrencyType.Money);
        CloudReward(game.World, 250).ApplyReward();
        // With a cloud, ApplyReward only launches the coins; the balance must not move yet.
        Assert.Equal(before, CurrencyController.Get(CurrencyType.Money));
        var flight = Assert.Single(FloatingCloud.ActiveClouds);
        Assert.True(game.RunUntil(() => flight.ArrivedCount > 0, 240));
        // The whole 250 is credited by the time the first coin has been seen to land, not a share
        // for each coin.
        Assert.Equal(before + 250, CurrencyController.Get(CurrencyType.Money));
        // The remaining coins land in these frames and must not credit again.
        game.Frames(120);
        Assert.Equal(before + 250, CurrencyController.Get(CurrencyType.Money));
    }

    [Fact]
    public void A_coin_cloud_stopped_before_its_coins_arrive_still_credits_its_reward_once()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        var before = CurrencyController.Get(CurrencyType.Money);
        CloudReward(game.World, 250).ApplyReward();
        game.Frames(5);
        // Stopping pays out inside the call, so a reward is not lost with its cloud. The frames
        // that follow show that it is not paid twice.
        Assert.Single(FloatingCloud.ActiveClouds).Stop();
        Assert.Equal(before + 250, CurrencyController.Get(CurrencyType.Money));
        game.Frames(120);
        Assert.Equal(before + 250, CurrencyController.Get(CurrencyType.Money));
    }

    [Fact]
    public void An_unregistered_key_is_reported_and_nothing_flies()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        var (start, target) = Rects(game.World);
        var hit = 0;
        // An unknown key gives null and drops the arrival action, so a caller that relies on that
        // action must check the result.
        Assert.Null(FloatingCloud.SpawnCurrency(12345, start, target, 10, null, () => hit++));
        game.Frames(120);
        Assert.Equal(0, hit);
        Assert.Empty(FloatingCloud.ActiveClouds);
        Assert.Contains("Cloud with hash 12345 isn't registered!", game.Errors());
    }

    [Fact]
    public void Two_flights_each_run_their_own_first_arrival_action_once_with_rising_collect_pitch()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        var pitches = new List<float>();
        var collect = CurrencyController.GetCurrency(CurrencyType.Money).FloatingCloud.collectAudioClip;
        // Stands in for the sound output and records only the pitch of the collect clip, so other
        // sounds do not affect the count.
        UISound.Player = (clip, _, pitch) => { if (clip == collect) pitches.Add(pitch); };
        var (start, target) = Rects(game.World);
        int a = 0, b = 0;
        var first = FloatingCloud.SpawnCurrency("Money", start, target, 10, null, () => a++)!;
        var second = FloatingCloud.SpawnCurrency("Money", start, target, 5, null, () => b++)!;
        // Both flights use the same cloud but are tracked separately, each with its own action and
        // coin count.
        Assert.Equal(2, FloatingCloud.ActiveClouds.Count);
        Assert.Equal(0, a + b);

        Assert.True(game.RunUntil(() => first.IsFinished && second.IsFinished, 200));
        Assert.Equal(1, a);
        Assert.Equal(1, b);
        Assert.Empty(FloatingCloud.ActiveClouds);
        Assert.True(first.FakeTarget!.IsDestroyed || !first.FakeTarget.ActiveInHierarchy);
        // One collect sound for each coin: 10 + 5 = 15.
        Assert.Equal(15, pitches.Count);
        Assert.Equal(0.9f, pitches.Min(), 3);
        // This fits a rise of 0.01 per coin over the larger flight of ten: 0.9 + 9 x 0.01 = 0.99.
        Assert.Equal(0.99f, pitches.Max(), 3);
        game.Frames(30); // the last punch of the target settles
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_second_registration_of_a_cloud_is_reported()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        // The game scene has already registered Money, so this is the second registration under
        // that name.
        FloatingCloud.RegisterCloud(new FloatingCloudSettings("Money", "coin", 100f));
        Assert.Contains("Cloud Money already registered!", game.Errors());
    }

    [Fact]
    public void Scale_show_called_twice_restarts_from_zero_and_a_missing_element_still_completes()
    {
        using var game = new GameSceneFixture();
        var element = new SceneObject(game.World, "Element");
        var animation = new UIScaleAnimation(element);
        animation.Show(1.1f, 0.5f);
        game.Frames(10);
        Assert.True(element.Transform.LocalScale.X > 0.3f);
        animation.Show(1.1f, 0.5f);
        // The scale is set back to zero within the call, before any frame runs, so the second show
        // does not go on from where the first had got to.
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
        game.Frames(40);
        // The element settles at exactly 1, not at the 1.1 passed to Show.
        Assert.Equal(Vector3.One, element.Transform.LocalScale);

        var done = 0;
        // The cast picks the constructor overload. With nothing to animate, the completion
        // callback runs at once, so code waiting for it is not left hanging, and the missing
        // element is logged as an error.
        new UIScaleAnimation((Transform?)null).Hide(onCompleted: () => done++);
        new UIFadeAnimation((CanvasGroup?)null).Show(onCompleted: () => done++);
        Assert.Equal(2, done);
        Assert.Contains("Transform value cannot be null. Please ensure it is assigned in the Inspector or passed through the constructor.", game.Errors());
        Assert.Contains("CanvasGroup value cannot be null. Please ensure it is assigned in the Inspector or passed through the constructor.", game.Errors());
    }
}
