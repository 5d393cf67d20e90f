using System.Numerics;
using Corvel;
using Engine;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Gates;

/// <summary>
/// A started level on a road cleared of its own gates and boosters, with the squad held still (gameplay
/// inactive, so nothing moves unless a test moves it) and every cue of gates and boosters recorded.
/// </summary>
internal sealed class PickupScene : IDisposable
{
    public const float FAR = 300f;

    public PickupScene()
    {
        Game = new GameSceneFixture();
        Game.Frames(3);
        GameController.StartLevel();
        GameSceneFixture.ClearPickables();
        Game.Frames(2);
        GameController.OnChestReached();
        GameplayCues.Played += Record;
    }

    public GameSceneFixture Game { get; }

    public World World => Game.World;

    public List<string> Cues { get; } = new();

    public static PlayerBehavior Squad => PlayerBehavior.Instance!;

    public static SkinsManager Skins => LevelController.SkinsManager!;

    /// <summary>A z far ahead of the squad, clear of the level's own objects.</summary>
    public static float Ahead => Squad.Transform.Position.Z + FAR;

    private void Record(string kind, string name, Vector3 at) => Cues.Add(kind + ":" + name);

    public T Gate<T>(string id, GateLevelData record) where T : GateBehavior
    {
        record.id = id;
        var gate = (T)Skins.GetGate(id)!;
        gate.Init(record);
        return gate;
    }

    public static GateLevelData Numerical(GateType type, OperationType op, float value, float x = 0f, bool updateOnHit = false, float step = 0f) => new()
    {
        gateType = type,
        operationType = op,
        numericalValue = value,
        updateOnHit = updateOnHit,
        step = step,
        position = new Vector3(x, 0f, Ahead),
    };

    public NumericalGateBehavior NumericalGate(GateType type, OperationType op, float value, float x = 0f, bool updateOnHit = false, float step = 0f)
    {
        var id = type switch
        {
            GateType.Health => "gate_health",
            GateType.Damage => "gate_damage",
            GateType.FireRate => "gate_firerate",
            GateType.Range => "gate_range",
            _ => "gate_money",
        };
        return Gate<NumericalGateBehavior>(id, Numerical(type, op, value, x, updateOnHit, step));
    }

    public void Grow(int count)
    {
        while (Squad.Characters.Count < count) Squad.AddCharacter(Skins.GetDefaultCharacter(CharacterType.Humanoid)!);
    }

    /// <summary>Puts the squad's character <paramref name="index"/> at <paramref name="at"/> and runs frames until a physics step has seen it there.</summary>
    public void Touch(Vector3 at, params int[] characters)
    {
        foreach (var index in characters) Squad.Characters[index].Transform.Position = at;
        Game.Frames(3);
    }

    public void Seconds(float seconds) => Game.Frames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        GameplayCues.Played -= Record;
        Game.Dispose();
    }
}
