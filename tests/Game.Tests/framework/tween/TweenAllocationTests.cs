/*
 * Measures the managed allocations of holder passes over running float, scale and frame-count
 * cases, and expects none once the cases are registered.
 */
using Corvel;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class TweenAllocationTests : IDisposable
{
    private readonly TweenTestWorld t = new();
    private float sink;

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_pass_over_running_cases_allocates_nothing()
    {
        var target = t.NewObject().Transform;
        for (var i = 0; i < 300; i++) Tween.DoFloat(0f, 1f, 1000f, v => sink = v);
        target.DOScale(2f, 1000f).SetEasing(Ease.Type.BounceOut).OnTimeReached(0.9f, () => { });
        Tween.NextFrame(() => { }, 1000);
        var holder = t.Holder(UpdateMethod.Update);
        // A round advances only 100 x 0.001 = 0.1 s, far below the 1000 s durations, so the float
        // and scale cases stay running.
        var allocated = Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 100; i++) holder.Update(0.001f, 0.001f);
        });

        Assert.Equal(0, allocated);
        Assert.True(sink > 0f);
    }
}
