using Engine;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>
/// The scheduler of one update phase: a preallocated array of registered cases kept packed at the front
/// in registration order. Removal only empties a slot; the array is compacted at most once per pass,
/// from the lowest emptied slot. A pass allocates nothing.
/// </summary>
public sealed class TweensHolder
{
    public const int GROWTH_STEP = 50;

    private TweenCase?[] tweens;
    private int tweensCount;
    private bool hasActiveTweens;
    private bool requiresActiveReorganization;
    private int reorganizeFromID = -1;
    private int maxActiveLookupID = -1;
    private readonly List<TweenCase> killingTweens;
    private readonly UpdateMethod updateMethod;
    private readonly Clock? clock;
    private readonly Log? log;

    /// <param name="clock">Source of the time scale (scaled cases wait while it is 0); none means a scale of 1.</param>
    /// <param name="log">Where the growth warning and failures of callbacks go.</param>
    public TweensHolder(UpdateMethod updateMethod, int capacity, Clock? clock = null, Log? log = null)
    {
        this.updateMethod = updateMethod;
        this.clock = clock;
        this.log = log;
        tweens = new TweenCase?[Math.Max(0, capacity)];
        killingTweens = new List<TweenCase>(Math.Max(16, capacity / 4));
    }

    public UpdateMethod UpdateMethod => updateMethod;

    public int TweensCount => tweensCount;

    public bool HasActiveTweens => hasActiveTweens;

    /// <summary>Length of the case array (its capacity before the next growth).</summary>
    public int Capacity => tweens.Length;

    /// <summary>The case in slot <paramref name="index"/>, or null for an empty slot.</summary>
    public TweenCase? GetTween(int index) => (uint)index < (uint)tweens.Length ? tweens[index] : null;

    public void AddTween(TweenCase tween)
    {
        // Starting a case that is already registered here would give it two slots.
        if (tween.ActiveID >= 0 && tween.ActiveID < tweens.Length && tweens[tween.ActiveID] == tween) return;

        if (tweensCount >= tweens.Length)
        {
            Array.Resize(ref tweens, tweens.Length + GROWTH_STEP);
            log?.Warning("[Tween]: The amount of the tweens (update) was adjusted. Current size - " + tweens.Length + ". Change the default amount to prevent performance leak!");
        }

        if (requiresActiveReorganization) ReorganizeActiveTweens();

        tween.IsActive = true;
        tween.ActiveID = tweensCount;
        maxActiveLookupID = tweensCount;
        tweens[tweensCount] = tween;
        hasActiveTweens = true;
        tweensCount++;

        var collection = Tween.ActiveCollection;
        collection?.AddTween(tween);
    }

    /// <summary>One pass over the registered cases.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (!hasActiveTweens) return;
        if (requiresActiveReorganization) ReorganizeActiveTweens();

        var timeStopped = clock is not null && clock.TimeScale == 0f;
        for (var i = 0; i < tweensCount; i++)
        {
            var tween = tweens[i];
            if (tween is null) continue;
            try
            {
                if (!tween.Validate())
                {
                    MarkKilled(tween);
                    continue;
                }
                if (!tween.IsActive || tween.IsPaused) continue;
                if (!tween.IsUnscaled && timeStopped) continue;
                var dt = tween.IsUnscaled ? unscaledDeltaTime : deltaTime;

                if (tween.Delay > 0f && tween.Delay > tween.CurrentDelay)
                {
                    tween.AddDelay(dt);
                    continue;
                }

                tween.UpdateState(dt);
                tween.Invoke(dt);
                if (!tween.IsCompleted) continue;

                tween.DefaultComplete();
                tween.InvokeCompleteEvent();
                MarkKilled(tween);
            }
            catch (Exception e)
            {
                log?.Error("[Tween]: A tween case failed and was stopped: " + e);
                MarkKilled(tween);
            }
        }

        if (killingTweens.Count > 0)
        {
            for (var k = killingTweens.Count - 1; k >= 0; k--) RemoveActiveTween(killingTweens[k]);
            killingTweens.Clear();
        }
    }

    /// <summary>Queues a case for removal after the current pass.</summary>
    public void MarkForKilling(TweenCase tween)
    {
        if (tween.ActiveID < 0 || tween.ActiveID >= tweens.Length || tweens[tween.ActiveID] != tween) return;
        killingTweens.Add(tween);
    }

    public void Pause()
    {
        for (var i = 0; i < tweens.Length; i++) tweens[i]?.SetPaused(true);
    }

    public void Resume()
    {
        for (var i = 0; i < tweens.Length; i++) tweens[i]?.SetPaused(false);
    }

    /// <summary>Kills every registered case.</summary>
    public void Kill()
    {
        for (var i = 0; i < tweens.Length; i++) tweens[i]?.Kill();
    }

    /// <summary>Forgets every case at once (no pass, no callbacks).</summary>
    public void Clear()
    {
        for (var i = 0; i < tweens.Length; i++)
        {
            var tween = tweens[i];
            if (tween is null) continue;
            tween.ResetRegistration();
            tweens[i] = null;
        }
        killingTweens.Clear();
        tweensCount = 0;
        hasActiveTweens = false;
        requiresActiveReorganization = false;
        reorganizeFromID = -1;
        maxActiveLookupID = -1;
    }

    private void MarkKilled(TweenCase tween)
    {
        if (tween.IsKilling) return;
        tween.SetKilling();
        MarkForKilling(tween);
    }

    private void RemoveActiveTween(TweenCase tween)
    {
        var j = tween.ActiveID;
        if (j < 0 || j >= tweens.Length || tweens[j] != tween) return;
        tween.ActiveID = -1;
        tweens[j] = null;
        requiresActiveReorganization = true;
        if (reorganizeFromID == -1 || reorganizeFromID > j) reorganizeFromID = j;
        tweensCount--;
        hasActiveTweens = tweensCount > 0;
    }

    private void ReorganizeActiveTweens()
    {
        if (tweensCount <= 0)
        {
            reorganizeFromID = -1;
            maxActiveLookupID = -1;
        }
        else if (reorganizeFromID == maxActiveLookupID)
        {
            maxActiveLookupID = reorganizeFromID - 1;
        }
        else
        {
            var emptyFields = 1;
            var last = maxActiveLookupID;
            for (var k = reorganizeFromID + 1; k <= last; k++)
            {
                var tween = tweens[k];
                if (tween is null)
                {
                    emptyFields++;
                    continue;
                }
                var target = k - emptyFields;
                tween.ActiveID = target;
                tweens[target] = tween;
                tweens[k] = null;
                maxActiveLookupID = target;
            }
            // Empty slots after the last case leave nothing to move.
            maxActiveLookupID = tweensCount - 1;
        }
        requiresActiveReorganization = false;
        reorganizeFromID = -1;
    }
}
