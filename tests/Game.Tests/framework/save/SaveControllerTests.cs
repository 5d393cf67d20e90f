/*
 * Checks the save store from live records to the file and back. SaveController.Init loads the
 * store, GetSaveObject hands out live records by name, and Save captures them as JSON texts and
 * writes the file, on a thread if its second argument is true. Restart followed by Init plays the
 * part of a new run, so values seen after it come from the file. Threaded writes finish later, so
 * tests call WaitForWrites, or wait on a save's ticket, before they read the result.
 */
using Engine.Diagnostics;

namespace Corvel.Tests.Framework.Save;

/// <summary>
/// In the same collection as the pool tests, so they do not run side by side. The controller, its
/// clock and the active wrapper are static, and a parallel test would change them midway.
/// </summary>
[Collection(StaticServicesCollection.Name)]
public sealed class SaveControllerTests : IDisposable
{
    private readonly SaveStoreFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_save_read_back_in_a_fresh_store_restores_every_record()
    {
        var stamp = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Local);
        // A fixed clock lets the exit time be compared exactly after the round trip, its Kind
        // included.
        SaveClock.Set(() => stamp);
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleBoolSave>("flag")!.Value = true;
        SaveController.GetSaveObject<SimpleFloatSave>("float")!.Value = 2.5f;
        SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!.Value = 42;
        // A number that only survives if it is kept as an integer: passed through a double it
        // would round to long.MinValue.
        SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_daily")!.Value = long.MinValue + 3;
        SaveController.GetSaveObject<SimpleStringSave>("text")!.Value = "žluťoučký \"kůň\"\n";
        var rich = SaveController.GetSaveObject<RichSave>("rich")!;
        rich.level = 7;
        // In a double this sum is 0.30000000000000004, so a text shortened to 0.3 would fail the
        // exact comparison below.
        rich.ratio = 0.1 + 0.2;
        rich.name = "";
        rich.volumes.Add(new TestVolume { slot = TestSlot.Voice, volume = 0.75f });
        rich.favourite = TestSlot.Music;
        rich.unlocked = [3, 1, 4];
        rich.Pending = 9;
        // Forced, because no record was marked as changed, and not threaded, so the file is
        // complete when the call returns.
        SaveController.Save(true, false);

        f.Restart();
        SaveController.Init(f.World, 0);

        Assert.Empty(f.Log.Errors);
        Assert.True(SaveController.GetSaveObject<SimpleBoolSave>("flag")!.Value);
        Assert.Equal(2.5f, SaveController.GetSaveObject<SimpleFloatSave>("float")!.Value);
        Assert.Equal(42, SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!.Value);
        Assert.Equal(long.MinValue + 3, SaveController.GetSaveObject<SimpleLongSave>("TimerProduct_daily")!.Value);
        Assert.Equal("žluťoučký \"kůň\"\n", SaveController.GetSaveObject<SimpleStringSave>("text")!.Value);
        var back = SaveController.GetSaveObject<RichSave>("rich")!;
        Assert.Equal(7, back.level);
        Assert.Equal(0.1 + 0.2, back.ratio);
        Assert.Equal("", back.name);
        Assert.Equal(TestSlot.Voice, Assert.Single(back.volumes).slot);
        Assert.Equal(0.75f, back.volumes[0].volume);
        Assert.Equal(TestSlot.Music, back.favourite);
        Assert.Equal([3, 1, 4], back.unlocked);
        // Pending itself is not stored. The flush carries its 9 into flushedPending, so the value
        // comes back there while Pending is 0 again.
        Assert.Equal(9, back.flushedPending);
        Assert.Equal(0, back.Pending);
        Assert.Equal(stamp, SaveController.LastExitTime);
        Assert.Equal(DateTimeKind.Local, SaveController.LastExitTime.Kind);
    }

    /// <summary>
    /// A capture may reuse the text of the one before, so each container's text is compared with
    /// SaveJson.ToJson, which serves as the measure of what the full text should be.
    /// </summary>
    [Fact]
    public void A_capture_keeps_the_text_of_unchanged_records_and_a_changed_one_reads_as_the_full_text_would()
    {
        SaveController.Init(f.World, 0);
        var text = SaveController.GetSaveObject<SimpleStringSave>("text")!;
        text.Value = "žluťoučký \"kůň\" <b>&</b>\n";
        var rich = SaveController.GetSaveObject<RichSave>("rich")!;
        rich.volumes.Add(new TestVolume { slot = TestSlot.Voice, volume = 0.75f });
        rich.unlocked = [3, 1, 4];
        var save = SaveController.LiveGlobalSave!;
        save.Flush(updateLastExitTime: false);
        // Containers stand in the order in which their records were first requested: the text
        // record at 0, the rich one at 1.
        var richBefore = save.SaveObjects![1].Json;
        Assert.Equal(SaveJson.ToJson(text), save.SaveObjects[0].Json);
        Assert.Equal(SaveJson.ToJson(rich), richBefore);

        // A change that makes the text longer than the room the last one left.
        rich.Pending = 5;
        rich.name = new string('n', 300);
        save.Flush(updateLastExitTime: false);
        Assert.Equal(SaveJson.ToJson(rich), save.SaveObjects[1].Json);
        // The comparison above reads the record after the flush and would pass even if Pending had
        // been left behind; this check would not.
        Assert.Contains("\"flushedPending\":5", save.SaveObjects[1].Json, StringComparison.Ordinal);

        // And one that makes it shorter again: nothing of the longer text may be left behind.
        rich.name = "short";
        save.Flush(updateLastExitTime: false);
        Assert.Equal(SaveJson.ToJson(rich), save.SaveObjects[1].Json);

        // Nothing changed: the texts stay the very same strings.
        var textBefore = save.SaveObjects[0].Json;
        richBefore = save.SaveObjects[1].Json;
        save.Flush(updateLastExitTime: false);
        Assert.Same(textBefore, save.SaveObjects[0].Json);
        Assert.Same(richBefore, save.SaveObjects[1].Json);

        SaveController.Save(true, false);
        var stored = f.ReadSaveFile();
        // Save captures once more, and as nothing has changed the file must hold the very texts
        // the containers had before.
        Assert.Equal([textBefore, richBefore], stored.SaveObjects!.Select(c => c.Json));
    }

    /// <summary>
    /// A container read from the file keeps its raw text until its record is asked for. Records
    /// that a run does not use therefore go back to the file as they came, without being parsed.
    /// </summary>
    [Fact]
    public void Records_are_restored_once_and_unrequested_records_pass_through_unchanged()
    {
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("kept")!.Value = 5;
        SaveController.GetSaveObject<SimpleIntSave>("used")!.Value = 6;
        SaveController.Save(true, false);

        f.Restart();
        SaveController.Init(f.World, 0);
        // "kept" was requested first in the earlier run, so it is at index 0. It is not requested
        // in this run.
        var keptJson = SaveController.LiveGlobalSave!.SaveObjectsList[0].Json;
        Assert.Equal("{\"value\":5}", keptJson);
        var used = SaveController.GetSaveObject<SimpleIntSave>("used")!;
        Assert.Same(used, SaveController.GetSaveObject<SimpleIntSave>("used"));
        // A record can also be asked for by the hash of its name, and gives the same live object.
        Assert.Same(used, SaveController.GetSaveObject<SimpleIntSave>(SaveNameHash.Hash("used")));
        used.Value = 60;
        SaveController.Save(true, false);

        var kept = SaveController.LiveGlobalSave!.SaveObjectsList[0];
        Assert.False(kept.Restored);
        Assert.Null(kept.SaveObject);
        // The same string instance, not just equal text, shows that the container was not
        // serialized anew.
        Assert.Same(keptJson, kept.Json);

        f.Restart();
        SaveController.Init(f.World, 0);
        Assert.Equal(5, SaveController.GetSaveObject<SimpleIntSave>("kept")!.Value);
        Assert.Equal(60, SaveController.GetSaveObject<SimpleIntSave>("used")!.Value);
    }

    /// <summary>
    /// An unknown name is no error: the record is made with its initial values and joins the list
    /// at once, so the next save writes it even though nothing has set a value.
    /// </summary>
    [Fact]
    public void A_name_never_stored_gives_defaults_and_is_written_at_the_next_save()
    {
        SaveController.Init(f.World, 0);
        var fresh = SaveController.GetSaveObject<RichSave>("new record")!;
        Assert.Equal(1, fresh.level);
        Assert.Equal("start", fresh.name);
        SaveController.Save(true, false);

        var stored = f.ReadSaveFile();
        var container = Assert.Single(stored.SaveObjects!);
        Assert.Equal(SaveNameHash.Hash("new record"), container.Hash);
        Assert.Contains("\"level\":1", container.Json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"Pending\"", container.Json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the hash identifies a record, not the name. Two names with one hash read and overwrite
    /// each other's value, which matters when a new name is chosen.
    /// </summary>
    [Fact]
    public void Names_whose_hashes_collide_share_one_record()
    {
        // The hash stops at the first zero code unit.
        Assert.Equal(SaveNameHash.Hash("coins\0a"), SaveNameHash.Hash("coins\0b"));
        SaveController.Init(f.World, 0);
        Assert.Same(SaveController.GetSaveObject<SimpleIntSave>("coins\0a"), SaveController.GetSaveObject<SimpleIntSave>("coins\0b"));
    }

    [Fact]
    public void A_record_of_another_type_under_the_same_name_is_a_type_error()
    {
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("x");
        // The type is not part of the key: the int record is found under this name and the cast
        // fails, instead of a second record being made.
        Assert.Throws<InvalidCastException>(() => SaveController.GetSaveObject<SimpleBoolSave>("x"));
    }

    [Fact]
    public void Saving_without_a_mark_does_nothing_and_a_forced_save_always_captures_and_writes()
    {
        SaveController.Init(f.World, 0);
        var record = SaveController.GetSaveObject<RichSave>("r")!;
        // Cleared so that the log checks below see only what the saves themselves write.
        f.Log.Clear();

        // Asking for a record does not mark the store as changed, so neither unforced call
        // captures, writes or logs, threaded or not.
        SaveController.Save(false, false);
        SaveController.Save(false, true);
        f.WaitForWrites();
        Assert.Equal(0, record.FlushCount);
        Assert.False(File.Exists(f.SavePath));
        Assert.Empty(f.Log.Entries);

        SaveController.Save(true, false);
        Assert.Equal(1, record.FlushCount);
        Assert.True(File.Exists(f.SavePath));
        Assert.Equal(["[Save Controller]: Game is saved!"], f.Log.Messages(LogLevel.Info));

        // With the file gone, its return proves that the second forced save wrote again, although
        // no value had changed since the first.
        File.Delete(f.SavePath);
        SaveController.Save(true, true);
        f.WaitForWrites();
        Assert.Equal(2, record.FlushCount);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void A_durable_save_captures_at_once_and_its_ticket_says_when_the_file_holds_it_even_when_a_newer_copy_replaced_it()
    {
        SaveController.Init(f.World, 0);
        var value = SaveController.GetSaveObject<SimpleIntSave>("v")!;
        f.Log.Clear();
        value.Value = 1;
        // The value is captured before the call returns, so setting 2 afterwards does not reach
        // into the first write.
        var first = SaveController.SaveDurably();
        value.Value = 2;
        var second = SaveController.SaveDurably();
        // Changes after the second capture are not part of either write.
        value.Value = 3;

        // The second copy may take the first one's place before it is written. The first ticket
        // must still complete, since the file then holds a later state. The 60 seconds only keep a
        // stuck write from hanging the test.
        Assert.True(first.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(second.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(first.IsWritten);
        Assert.True(second.IsWritten);
        Assert.False(SaveController.IsSaveRequired);
        Assert.Equal("{\"value\":2}", Assert.Single(f.ReadSaveFile().SaveObjects!).Json);
        // One line for each durable save, even where a single file write served both.
        Assert.Equal(["[Save Controller]: Game is saved!", "[Save Controller]: Game is saved!"], f.Log.Messages(LogLevel.Info));

        // Without a mark an unforced one writes nothing and is written at once.
        var none = SaveController.SaveDurably(forceSave: false);
        Assert.True(none.IsWritten);
        Assert.Equal("{\"value\":2}", Assert.Single(f.ReadSaveFile().SaveObjects!).Json);
    }

    [Fact]
    public void The_dirty_flag_is_cleared_by_a_save_and_a_threaded_save_writes_the_state_of_its_capture()
    {
        SaveController.Init(f.World, 0);
        var value = SaveController.GetSaveObject<SimpleIntSave>("v")!;
        value.Value = 1;
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.IsSaveRequired);
        // Without arguments the save depends on the mark, and clears it before the write has
        // finished; a change made from here on needs a mark of its own.
        SaveController.Save();
        Assert.False(SaveController.IsSaveRequired);
        // Changes and new records after the capture belong to the next save, not to the write in flight.
        value.Value = 2;
        SaveController.GetSaveObject<SimpleIntSave>("late");
        f.WaitForWrites();

        var stored = f.ReadSaveFile();
        // "late" joined the live list after the capture, so finding just one container shows that
        // the thread wrote a copy and not the list itself.
        var container = Assert.Single(stored.SaveObjects!);
        Assert.Equal("{\"value\":1}", container.Json);
    }

    [Fact]
    public void Clear_start_and_load_log_and_raise_as_each_should_and_a_second_load_changes_nothing()
    {
        var raised = 0;
        SaveController.OnSaveLoaded += () => raised++;
        SaveController.Init(f.World, 0, clearSave: true);
        Assert.True(SaveController.IsSaveLoaded);
        // A clean start loads the store without raising OnSaveLoaded; only the log line tells of
        // it.
        Assert.Equal(0, raised);
        Assert.True(f.Log.Contains(LogLevel.Info, "[Save Controller]: Created clear save!"));
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 3;
        SaveController.Save(true, false);

        // The discard leaves the subscribers in place: the counter added above is what rises to 1
        // at the next Init.
        SaveController.DiscardRuntimeState();
        // A subscriber that throws must not break Init; the record is still restored below.
        SaveController.OnSaveLoaded += () => throw new InvalidOperationException("subscriber failed");
        SaveController.Init(f.World, 0);
        Assert.Equal(1, raised);
        Assert.True(f.Log.Contains(LogLevel.Info, "[Save Controller]: Save is loaded!"));
        var a = SaveController.GetSaveObject<SimpleIntSave>("a")!;
        Assert.Equal(3, a.Value);

        a.Value = 4;
        // Init on a loaded store is not a reload: no event is raised, the record stays the same
        // object, and its unsaved 4 is not replaced by the 3 in the file.
        SaveController.Init(f.World, 0);
        Assert.Equal(1, raised);
        Assert.Same(a, SaveController.GetSaveObject<SimpleIntSave>("a"));
        Assert.Equal(4, a.Value);
    }

    [Fact]
    public void After_a_discard_requests_fail_until_init_and_the_file_is_untouched()
    {
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 8;
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(true, false);
        var bytes = File.ReadAllBytes(f.SavePath);

        // After this a request gives null and logs an error, and even a forced save writes
        // nothing. If it did write, the stored records would be lost to an empty store.
        SaveController.DiscardRuntimeState();
        Assert.False(SaveController.IsSaveLoaded);
        Assert.False(SaveController.IsSaveRequired);
        Assert.Null(SaveController.GetSaveObject<SimpleIntSave>("a"));
        Assert.Equal(["Save controller has not been initialized"], f.Log.Errors);
        SaveController.Save(true, false);
        Assert.Equal(bytes, File.ReadAllBytes(f.SavePath));

        SaveController.Init(f.World, 0);
        Assert.Equal(8, SaveController.GetSaveObject<SimpleIntSave>("a")!.Value);
    }

    [Fact]
    public void Unload_removes_the_loaded_subscribers()
    {
        var raised = 0;
        SaveController.OnSaveLoaded += () => raised++;
        // Takes the subscribers away too, which DiscardRuntimeState does not, so the Init that
        // follows reaches nobody.
        SaveController.UnloadStatic();
        SaveController.Init(f.World, 0);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Deletion touches only the file. The live record stays the same object, so the next forced
    /// save brings its 9 back to disk.
    /// </summary>
    [Fact]
    public void Deleting_the_file_keeps_the_live_records_and_the_next_save_writes_a_new_file()
    {
        SaveController.Init(f.World, 0);
        var a = SaveController.GetSaveObject<SimpleIntSave>("a")!;
        a.Value = 9;
        SaveController.Save(true, false);
        SaveController.DeleteSaveFile();
        Assert.False(File.Exists(f.SavePath));
        Assert.Same(a, SaveController.GetSaveObject<SimpleIntSave>("a"));

        SaveController.Save(true, false);
        f.Restart();
        SaveController.Init(f.World, 0);
        Assert.Equal(9, SaveController.GetSaveObject<SimpleIntSave>("a")!.Value);
    }

    [Fact]
    public void A_failed_deletion_reaches_the_caller()
    {
        SaveController.Init(f.World, 0);
        // A folder with a file in it stands where the save file should be, so the deletion fails.
        // IOException and UnauthorizedAccessException both derive from SystemException, so either
        // one passes.
        Directory.CreateDirectory(f.SavePath);
        File.WriteAllText(Path.Combine(f.SavePath, "inside"), "x");
        Assert.ThrowsAny<SystemException>(SaveController.DeleteSaveFile);
    }

    [Fact]
    public void Focus_loss_saves_on_a_thread_only_when_marked_and_quitting_saves_too()
    {
        SaveController.Init(f.World, 0);
        var reciever = SaveController.CallbackReciever!;
        Assert.Equal("[SAVE CALLBACK RECIEVER]", reciever.Name);
        // In the persistent scene the helper object outlasts a change of scene, and focus and quit
        // notices keep reaching the store.
        Assert.Same(f.World.Scenes.Persistent, reciever.SceneObject.Scene);
        var seen = new List<bool>();
        reciever.FocusChanged += seen.Add;

        // Nothing is marked yet, so this loss of focus must leave no file.
        f.World.Application.NotifyFocus(false);
        f.Frames(1);
        f.WaitForWrites();
        Assert.False(File.Exists(f.SavePath));

        f.World.Application.NotifyFocus(true);
        f.Frames(1);
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 1;
        SaveController.MarkAsSaveIsRequired();
        f.World.Application.NotifyFocus(false);
        f.Frames(1);
        f.WaitForWrites();
        Assert.True(File.Exists(f.SavePath));
        Assert.Equal([false, true, false], seen);

        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 2;
        SaveController.MarkAsSaveIsRequired();
        // Unlike the focus notices, this one is followed by no frame: the save has to come from
        // the notice itself.
        f.World.Application.NotifyQuitting();
        f.WaitForWrites();
        f.Restart();
        SaveController.Init(f.World, 0);
        Assert.Equal(2, SaveController.GetSaveObject<SimpleIntSave>("a")!.Value);
    }

    [Fact]
    public void The_auto_save_routine_writes_marked_changes_every_period_of_game_time()
    {
        SaveController.Init(f.World, 1f);
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 1;
        SaveController.MarkAsSaveIsRequired();
        // With a period of 1, these 50 frames fall short of it and the 15 that follow go past it.
        // The mark is set from the start, so only the routine's timing decides when the file
        // appears.
        f.Frames(50);
        f.WaitForWrites();
        Assert.False(File.Exists(f.SavePath));
        f.Frames(15);
        f.WaitForWrites();
        Assert.True(File.Exists(f.SavePath));
        Assert.False(SaveController.IsSaveRequired);

        // Init again without a period: the same helper object, its routine stopped.
        SaveController.Init(f.World, 0);
        File.Delete(f.SavePath);
        SaveController.MarkAsSaveIsRequired();
        // Twice the 65 frames that were enough above, so a routine left running would have written
        // the marked change by now.
        f.Frames(130);
        f.WaitForWrites();
        Assert.False(File.Exists(f.SavePath));
    }

    /// <summary>
    /// GameTime is the stored time plus the time since the last capture or Init. From a start of
    /// 10, time 25 gives 15; the save stores 15 and counts on from 25, so time 30 gives 15 + 5 =
    /// 20. That 20 is not saved, so the new run begins at 15, whatever its own start time is.
    /// </summary>
    [Fact]
    public void Game_time_accumulates_between_captures()
    {
        SaveController.Init(f.World, 0, overrideTime: 10f);
        SaveController.UpdateTime(25f);
        Assert.Equal(15f, SaveController.GameTime);
        SaveController.Save(true, false);
        SaveController.UpdateTime(30f);
        Assert.Equal(20f, SaveController.GameTime);

        f.Restart();
        SaveController.Init(f.World, 0, overrideTime: 100f);
        Assert.Equal(15f, SaveController.GameTime);
    }

    [Fact]
    public void Custom_and_preset_saves_keep_the_exit_time_and_the_global_save_is_read_apart_from_the_store()
    {
        var first = new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local);
        SaveClock.Set(() => first);
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 1;
        SaveController.Save(true, false);
        // The clock moves on a day, so a save that renewed the exit time would show a different
        // date below.
        SaveClock.Set(() => first.AddDays(1));

        SaveController.PresetsSave("preset");
        Assert.Equal(first, SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(f.Directory, "preset"))).LastExitTime);

        var copy = SaveController.GetGlobalSave();
        // GetGlobalSave answers with an object of its own in which no record has been restored, so
        // changing it does not touch the live store.
        Assert.NotSame(SaveController.LiveGlobalSave, copy);
        Assert.All(copy.SaveObjectsList, c => Assert.False(c.Restored));
        Assert.Equal(first, copy.LastExitTime);

        var other = new GlobalSave();
        other.Init(0);
        // A save put together by hand: the hash of "a" is what lets the store find this record
        // after the restart.
        other.saveObjectsList.Add(new SavedDataContainer(SaveNameHash.Hash("a"), new SimpleIntSave { Value = 77 }));
        f.Log.Clear();
        // A custom save goes to the main file without a log line, and the exit time of the given
        // object stays at its default.
        SaveController.SaveCustom(other);
        Assert.Empty(f.Log.Entries);
        Assert.Equal(default, other.LastExitTime);
        f.Restart();
        SaveController.Init(f.World, 0);
        Assert.Equal(77, SaveController.GetSaveObject<SimpleIntSave>("a")!.Value);
    }

    [Fact]
    public void Info_logs_every_container()
    {
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 3;
        f.Log.Clear();
        SaveController.Info();
        // Two lines for each container. No save has run, yet the text shows 3, so Info reports the
        // current value and not only what was last stored.
        Assert.Equal(["Hash: " + SaveNameHash.Hash("a"), "Save Object: {\"value\":3}"], f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_leaves_the_previous_file()
    {
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 1;
        SaveController.Save(true, false);
        var bytes = File.ReadAllBytes(f.SavePath);
        var blocker = Path.Combine(f.Directory, "presets");
        // A directory takes the place of the preset file, so only that write can fail; the main
        // file must keep the bytes that hold the value 1.
        Directory.CreateDirectory(blocker);

        SaveController.GetSaveObject<SimpleIntSave>("a")!.Value = 2;
        SaveController.PresetsSave("presets");

        Assert.Equal(["[Save Controller]: The save file \"" + blocker + "\" is a directory, not a file. Progress is not saved until it is moved away."], f.Log.Errors);
        Assert.Equal(bytes, File.ReadAllBytes(f.SavePath));
    }

    [Fact]
    public void An_older_capture_never_replaces_a_newer_file()
    {
        SaveController.Init(f.World, 0);
        var a = SaveController.GetSaveObject<SimpleIntSave>("a")!;
        a.Value = 1;
        var save = SaveController.LiveGlobalSave!;
        save.Flush(false);
        // The snapshot holds the captured state by itself, so the next change and flush leave the
        // 1 in it as it is.
        var older = save.Snapshot();
        a.Value = 2;
        save.Flush(false);
        var newer = save.Snapshot();

        var wrapper = BaseSaveWrapper.ActiveWrapper;
        wrapper.Save(newer, "save");
        // Written in the wrong order on purpose, as can happen when threads finish out of turn.
        // The wrapper has to drop the older capture, or the value would fall back from 2 to 1.
        wrapper.Save(older, "save");

        Assert.Equal("{\"value\":2}", f.ReadSaveFile().SaveObjects![0].Json);

        // A root record that was never captured is not part of the order: it is written.
        var blank = new GlobalSave();
        blank.Init(0);
        wrapper.Save(blank, "save");
        // A root that was never flushed has no captured containers, so the list comes back as null
        // and not as an empty one.
        Assert.Null(f.ReadSaveFile().SaveObjects);
    }

    [Fact]
    public void Many_overlapping_threaded_saves_leave_the_last_capture()
    {
        SaveController.Init(f.World, 0);
        var a = SaveController.GetSaveObject<SimpleIntSave>("a")!;
        var blob = SaveController.GetSaveObject<SimpleStringSave>("blob")!;
        for (var i = 1; i <= 40; i++)
        {
            a.Value = i;
            // Lengths run from 0 to 12,000 characters, so long and short writes follow each other
            // without a wait. The last round, i = 40, has 40 % 7 = 5 and so 10,000.
            blob.Value = new string('x', 2000 * (i % 7));
            SaveController.Save(true, true);
        }
        f.WaitForWrites();
        Assert.Empty(f.Log.Errors);
        var stored = f.ReadSaveFile();
        Assert.Equal("{\"value\":40}", stored.SaveObjects![0].Json);
        // Temporary files must be gone as well once the writes are done, also for saves that a
        // newer one overtook.
        Assert.Empty(Directory.GetFiles(f.Directory, "*.tmp"));
    }

    [Fact]
    public void A_threaded_write_that_throws_is_logged_and_the_next_threaded_save_is_still_written()
    {
        SaveController.Init(f.World, 0);
        var a = SaveController.GetSaveObject<SimpleIntSave>("a")!;
        var usual = BaseSaveWrapper.ActiveWrapper;
        try
        {
            // The active wrapper is static, so the finally block has to put the usual one back;
            // otherwise later saves would go on failing.
            BaseSaveWrapper.ActiveWrapper = new ThrowingSaveWrapper();
            a.Value = 1;
            SaveController.Save(true, true);
            f.WaitForWrites();
            // An exception on the writing thread has no caller to reach, so it ends up in the log
            // with its message.
            Assert.Equal(["[Save Controller]: The save file could not be written: disk gone"], f.Log.Errors);
        }
        finally
        {
            BaseSaveWrapper.ActiveWrapper = usual;
        }

        a.Value = 2;
        // A failed write must not leave the writer stuck: this save has to be taken up and reach
        // the file.
        SaveController.Save(true, true);
        f.WaitForWrites();
        Assert.Equal("{\"value\":2}", f.ReadSaveFile().SaveObjects![0].Json);
    }

    [Fact]
    public void Threaded_saves_one_after_another_reuse_the_last_copy_and_each_writes_its_own_capture()
    {
        SaveController.Init(f.World, 0);
        var a = SaveController.GetSaveObject<SimpleIntSave>("a")!;
        a.Value = 1;
        SaveController.Save(true, true);
        f.WaitForWrites();

        var b = SaveController.GetSaveObject<SimpleIntSave>("b")!; // a record joins: the copy grows
        // Each save is waited for, so the copy from the last one is free for reuse. The file must
        // hold the pair of its own round, such as 3 and -3, with nothing left from the round
        // before.
        for (var i = 2; i <= 5; i++)
        {
            a.Value = i;
            b.Value = -i;
            SaveController.Save(true, true);
            f.WaitForWrites();
            var stored = f.ReadSaveFile().SaveObjects!;
            Assert.Equal(["{\"value\":" + i + "}", "{\"value\":" + -i + "}"], [stored[0].Json, stored[1].Json]);
        }

        // The capture writes each text into the bytes of the last one, and the copy goes into the objects of the
        // last copy: a save of records that changed, or did not, makes nothing new.
        var save = SaveController.LiveGlobalSave!;
        save.Flush(false);
        var spare = save.Snapshot();
        var copy = spare;
        // Covers both paths at once: a capture where nothing changed and one where a record did.
        // Both must reuse the bytes and objects they are given, which is why the copy is passed
        // back in each time.
        var allocated = Allocations.LeastOf(() =>
        {
            save.Flush(false);
            copy = save.Snapshot(copy);
            // Flips between 6 and 8, so the value changes on every run of the block, however often
            // it is run. Starting from 5 it goes to 6, then 8, then 6, and a single digit keeps
            // the text at its length.
            a.Value = a.Value == 6 ? 8 : 6; // a text of the same length
            save.Flush(false);
            copy = save.Snapshot(copy);
        });
        // Read only now, because whether 6 or 8 is left depends on the number of runs.
        var last = a.Value;
        Assert.Empty(f.Log.Errors);
        // Snapshot fills the object it is given and returns it; a new object here would mean that
        // the reuse had stopped working.
        Assert.Same(spare, copy);
        Assert.Equal(0, allocated);
        // The refilled copy also takes over the sequence number, by which a later write can tell
        // an older capture from a newer one.
        Assert.Equal(save.CaptureSequence, copy.CaptureSequence);
        // The copy holds bytes of its own: a later capture does not reach into it.
        a.Value = 7;
        save.Flush(false);
        Assert.Equal(["{\"value\":" + last + "}", "{\"value\":-5}"], copy.SaveObjects!.Select(c => c.Json));
    }

    [Fact]
    public void The_module_reads_its_settings_from_the_module_list()
    {
        var settings = ProjectInitSettings.Parse("{\"modules\":[{\"type\":\"SaveInitModule\",\"autoSaveDelay\":30,\"cleanSaveStart\":true}]}", f.World.Log);
        // The type name in the JSON picks the module class, and its settings are read into the
        // fields of the same names.
        var module = Assert.IsType<SaveInitModule>(settings.modules[0]);
        Assert.Equal("Save Controller", module.ModuleName);
        Assert.Equal(30f, module.autoSaveDelay);
        Assert.True(module.cleanSaveStart);
        Assert.Empty(f.Log.Errors);
    }
}

/// <summary>
/// Fails each save and delete with an IOException, while Load still gives an empty save. UseThreads
/// answers true so that the failing save takes the threaded path, where the store has to log the
/// exception because no caller can catch it.
/// </summary>
internal sealed class ThrowingSaveWrapper : BaseSaveWrapper
{
    public override GlobalSave Load(string fileName) => new();

    public override void Save(GlobalSave globalSave, string fileName) => throw new IOException("disk gone");

    public override void Delete(string fileName) => throw new IOException("disk gone");

    public override bool UseThreads() => true;
}
