/*
 * Checks the queue that carries work from bridge threads to the main thread. The test thread plays
 * the main thread: it binds the dispatcher with InitializeOnMainThread, and online.Frames drains
 * the queue. Enqueue returns without waiting, while TryEnqueueBlocking, called from another
 * thread, waits for a drain up to a limit in milliseconds. BridgeThread makes such calls and
 * rethrows their exceptions when the result is read. Binding has to come first, and one test
 * leaves it out to show what happens then.
 */
using Engine.Diagnostics;
using NorvikSDK;

namespace Game.Tests.Online;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class KernoMainThreadDispatcherTests : IDisposable
{
    private readonly OnlineWorld online = new();

    public void Dispose() => online.Dispose();

    [Fact]
    public void Work_queued_on_the_main_thread_runs_at_the_next_drain_and_a_blocking_call_there_runs_inline()
    {
        Assert.True(KernoMainThreadDispatcher.InitializeOnMainThread());
        var ran = new List<string>();
        KernoMainThreadDispatcher.Enqueue(() => ran.Add("queued"));
        Assert.Empty(ran);

        // The main thread cannot wait for a drain that it would have to run itself, so a blocking
        // call there runs its work at once, ahead of the item queued earlier. Null work reports
        // success and queues nothing, which leaves the count at 1.
        Assert.True(KernoMainThreadDispatcher.TryEnqueueBlocking(() => ran.Add("inline"), 10));
        Assert.True(KernoMainThreadDispatcher.TryEnqueueBlocking(null, 10));
        Assert.Equal(["inline"], ran);
        Assert.Equal(1, KernoMainThreadDispatcher.PendingCount);

        online.Frames(1);
        Assert.Equal(["inline", "queued"], ran);
    }

    [Fact]
    public void The_dispatcher_lives_on_a_persistent_object_and_a_second_thread_cannot_rebind_it()
    {
        Assert.True(KernoMainThreadDispatcher.InitializeOnMainThread());
        var root = Assert.Single(online.World.Scenes.Persistent.Roots, r => r.Name == "NorvikSdkDispatcher");
        Assert.NotNull(root.GetComponent<DispatcherDriver>());

        var other = BridgeThread<bool>.Run(KernoMainThreadDispatcher.InitializeOnMainThread);
        Assert.False(other);
        Assert.True(KernoMainThreadDispatcher.IsMainThread);
        // Run rethrows what the call throws, so this also shows that EnsureExists on the wrong
        // thread logs an error without throwing.
        BridgeThread.Run(KernoMainThreadDispatcher.EnsureExists);
        Assert.Contains("[NorvikSDK] dispatcher initialization requires Kerno main thread.", online.Log.Errors);
    }

    [Fact]
    public void Before_binding_queued_work_is_dropped_and_blocking_work_is_refused()
    {
        var ran = false;
        // Without a binding, Enqueue drops the work silently, but a blocking caller expects an
        // answer and gets an exception.
        KernoMainThreadDispatcher.Enqueue(() => ran = true);
        Assert.Equal(0, KernoMainThreadDispatcher.PendingCount);
        var refused = Assert.Throws<InvalidOperationException>(() =>
            BridgeThread<bool>.Run(() => KernoMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 100)));
        Assert.Equal("NorvikSDK dispatcher is not initialized on Kerno main thread.", refused.Message);
        Assert.False(ran);
    }

    [Fact]
    public void A_failing_work_item_is_logged_and_the_rest_of_the_drain_goes_on()
    {
        KernoMainThreadDispatcher.InitializeOnMainThread();
        var ran = new List<int>();
        KernoMainThreadDispatcher.Enqueue(() => ran.Add(1));
        KernoMainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        KernoMainThreadDispatcher.Enqueue(() =>
        {
            ran.Add(3);
            KernoMainThreadDispatcher.Enqueue(() => ran.Add(4)); // queued during the drain: same frame
        });
        online.Frames(1);
        Assert.Equal([1, 3, 4], ran);
        Assert.Contains("[NorvikSDK] dispatch error: boom", online.Log.Errors);
    }

    [Fact]
    public void Sixteen_threads_queueing_a_hundred_thousand_items_each_lose_none_and_keep_each_threads_order()
    {
        KernoMainThreadDispatcher.InitializeOnMainThread();
        const int threads = 16, perThread = 100_000;
        // Plain ints need no lock here, because once the threads start only the queued actions
        // change them, and those run in the drain on the test thread. Starting at -1 makes item 0
        // the expected first one.
        var last = new int[threads];
        Array.Fill(last, -1);
        var outOfOrder = 0;
        var delivered = 0;
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // The loop variable is shared by all closures of the loop, so each item needs its
                // own copy.
                var n = i;
                KernoMainThreadDispatcher.Enqueue(() =>
                {
                    if (last[t] != n - 1) outOfOrder++;
                    last[t] = n;
                    delivered++;
                });
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        while (producers.Any(p => p.IsAlive)) online.Frames(1);
        // Items queued after the loop's last drain, but before the threads ended, still need this
        // frame to bring the total to 1,600,000.
        online.Frames(1);

        Assert.Equal(threads * perThread, delivered);
        Assert.Equal(0, outOfOrder);
        Assert.All(last, l => Assert.Equal(perThread - 1, l));
    }

    [Fact]
    public void A_blocking_hand_off_while_the_main_loop_is_held_times_out_and_its_work_never_runs_after_resume()
    {
        KernoMainThreadDispatcher.InitializeOnMainThread();
        var order = new List<string>();
        var workRan = false;

        // The main loop is "suspended": no frame runs while the bridge thread queues events and waits.
        var bridgeThread = BridgeThread<bool>.Start(() =>
        {
            KernoMainThreadDispatcher.Enqueue(() => order.Add("before"));
            var result = KernoMainThreadDispatcher.TryEnqueueBlocking(() => workRan = true, 200);
            KernoMainThreadDispatcher.Enqueue(() => order.Add("after"));
            return result;
        });
        // Result joins the thread without running a frame, so the 200 ms must run out. The frame
        // below then skips the abandoned work but still runs the events queued around it, in
        // order.
        Assert.False(bridgeThread.Result);
        Assert.Contains("[NorvikSDK] main-thread dispatch timed out after 200ms (the engine main loop is probably paused); the queued work is discarded on resume",
            online.Log.Warnings);

        online.Frames(1); // resume
        Assert.False(workRan);
        Assert.Equal(["before", "after"], order);
    }

    [Fact]
    public void A_blocking_hand_off_answered_by_the_main_loop_returns_its_work_or_its_failure()
    {
        KernoMainThreadDispatcher.InitializeOnMainThread();
        // Frames must run until both threads end. Reading Result first would block the thread that
        // drains the queue, and the hand-offs would time out.
        var answered = BridgeThread<bool>.Start(() => KernoMainThreadDispatcher.TryEnqueueBlocking(() => { }, 10_000));
        var failed = BridgeThread<bool>.Start(() => KernoMainThreadDispatcher.TryEnqueueBlocking(() => throw new FormatException("bad"), 10_000));
        while (!answered.IsCompleted || !failed.IsCompleted) online.Frames(1);

        Assert.True(answered.Result);
        // The work's own exception reaches the waiting thread as the inner exception of an
        // InvalidOperationException.
        var error = Assert.Throws<InvalidOperationException>(() => failed.Result);
        Assert.Equal("Kerno main-thread dispatch failed.", error.Message);
        Assert.IsType<FormatException>(error.InnerException);
    }
}
