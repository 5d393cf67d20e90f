using Corvel;
using Engine;

// Saves in a tight loop until it is killed; the crash test checks the file after each kill.
// Every capture holds one state k: all number records equal k and the text record is k repeated.
// Each run continues from the state it loads, so a later file must never hold a smaller k.
// With --save-and-quit it makes one slow threaded save of the next state and ends at once.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveCrashWriter <data directory> [--save-and-quit]");
    return 2;
}

var world = new World(new WorldOptions { DataDirectory = args[0] });
SaveController.Init(world, 0);
const int Records = 20;
var numbers = new SimpleIntSave[Records];
for (var i = 0; i < Records; i++) numbers[i] = SaveController.GetSaveObject<SimpleIntSave>("n" + i)!;
var text = SaveController.GetSaveObject<SimpleStringSave>("text")!;

var k = numbers[0].Value;
if (args.Length > 1 && args[1] == "--save-and-quit")
{
    NextState();
    BaseSaveWrapper.ActiveWrapper = new SlowSaveWrapper();
    SaveController.Save(true, useThreads: true);
    return 0;
}

for (var iteration = 0; ; iteration++)
{
    NextState();
    // Mostly background writes, overlapping one another, with synchronous ones in between.
    SaveController.Save(true, useThreads: iteration % 3 != 0);
    if (iteration % 8 == 7) SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
    if (iteration == 0)
    {
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        Console.WriteLine("ready");
        Console.Out.Flush();
    }
}

void NextState()
{
    k++;
    for (var i = 0; i < Records; i++) numbers[i].Value = k;
    text.Value = string.Concat(Enumerable.Repeat(k.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", 1 + (k % 500)));
    SaveController.MarkAsSaveIsRequired();
}

/// <summary>The usual file, written only after a pause: long enough for the process to end first if it could.</summary>
internal sealed class SlowSaveWrapper : BaseSaveWrapper
{
    private readonly DefaultSaveWrapper file = new();

    public override GlobalSave Load(string fileName) => file.Load(fileName);

    public override void Save(GlobalSave globalSave, string fileName)
    {
        Thread.Sleep(300);
        file.Save(globalSave, fileName);
    }

    public override void Delete(string fileName) => file.Delete(fileName);

    public override bool UseThreads() => true;
}
