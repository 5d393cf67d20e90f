/*
 * Gives gameplay tests a running game and short ways to fill it. The constructor builds the
 * fixture, subscribes to feedback and optionally starts a level; the factory methods then take
 * models from the world's templates or the skins manager and initialise them with test data. Tests
 * advance time through Frames or Seconds, read Cues and ActiveDrops, and dispose the scene, which
 * disposes the fixture.
 */
using System.Numerics;
using Corvel;
using Engine;
using Game.Tests.Startup;

namespace Corvel.Tests.Gameplay;

/// <summary>
/// The game scene with the wallet running, a level started, and helpers that place obstacles, enemies and
/// soldiers far ahead of the level (from Z = 3000), where only the test's own objects meet. Every cue sent
/// through the feedback point is recorded.
/// </summary>
internal sealed class GameplayScene : IDisposable
{
    public const float FAR = 3000f;

    public GameplayScene(bool startLevel = true)
    {
        Game = new GameSceneFixture(Finish.ShippedLevelsPlaythroughTests.StartWallet);
        // Subscribed before the first frames, so cues raised while the scene and level start are
        // recorded too. A test that counts cues should compare with a count taken beforehand or
        // clear the list.
        GameplayFeedback.Played += (kind, name, volume) => Cues.Add((kind, name, volume));
        Game.Frames(2);
        if (startLevel)
        {
            GameController.StartLevel();
            Game.Frames(1);
        }
    }

    public GameSceneFixture Game { get; }

    public World World => Game.World;

    public List<(string Kind, string Name, float Volume)> Cues { get; } = new();

    /// <summary>
    /// Compares the name alone, so cues of different kinds that share a name are counted together.
    /// </summary>
    public int CountCues(string name) => Cues.Count(c => c.Name == name);

    public void Frames(int count) => Game.Frames(count);

    /// <summary>
    /// Converts at 60 frames per second and rounds up, so at least the asked time passes: 0.51 s is
    /// 30.6 frames and runs 31.
    /// </summary>
    public void Seconds(float seconds) => Game.Frames((int)MathF.Ceiling(seconds * 60f));

    public ObstacleBehavior Obstacle(int health, Vector3 at, DropableItemType dropType = DropableItemType.None, int dropCount = 1, float dropValue = 0f)
    {
        var obstacle = World.Templates.Find(ObstacleModels.CRATE)!.Instantiate(World).GetComponent<ObstacleBehavior>()!;
        obstacle.Init(new ObstacleLevelData
        {
            id = "test",
            position = at,
            health = health,
            dropType = dropType,
            dropCurrencyType = CurrencyType.Money,
            dropItemsCount = dropCount,
            dropItemValue = dropValue,
        });
        return obstacle;
    }

    /// <summary>
    /// Damage is fixed at 1; health, gun, fire rate and drops are the caller's to vary.
    /// </summary>
    public EnemyBehavior Enemy(float health, Vector3 at, string gunId = "gun_rifle", float fireRate = 1f, DropableItemType dropType = DropableItemType.None, int dropCount = 1, float dropValue = 0f)
    {
        var enemy = World.Templates.Find(SoldierModels.ENEMY_RIFLEMAN)!.Instantiate(World).GetComponent<EnemyBehavior>()!;
        enemy.Init(new EnemyLevelData
        {
            id = "test",
            position = at,
            health = health,
            damage = 1f,
            fireRate = fireRate,
            gunId = gunId,
            dropType = dropType,
            dropCurrencyType = CurrencyType.Money,
            dropItemsCount = dropCount,
            dropItemValue = dropValue,
        });
        return enemy;
    }

    /// <summary>A soldier of the live squad's kind standing at <paramref name="at"/> with <paramref name="health"/>, outside the squad's list.</summary>
    public CharacterBehavior Soldier(float health, Vector3 at)
    {
        var character = LevelController.SkinsManager!.GetDefaultCharacter(CharacterType.Humanoid)!;
        var slot = new SceneObject(World, "Test Slot");
        // The slot is placed before Init, because its transform is what the character receives as
        // its position in the formation. PlayerBehavior.Instance must already exist.
        slot.Transform.Position = at;
        character.Init(PlayerBehavior.Instance!, slot.Transform, health);
        return character;
    }

    /// <summary>
    /// Builds a new list on each call by walking the pools, so the result is a snapshot. Pooled
    /// objects that are destroyed or switched off are skipped, which leaves the drops now lying in
    /// the scene.
    /// </summary>
    public static List<ItemDropBehaviour> ActiveDrops()
    {
        var list = new List<ItemDropBehaviour>();
        foreach (var pool in PoolManager.Pools)
        {
            if (pool is not Pool p) continue;
            foreach (var o in p.pooledObjects)
            {
                if (o.IsDestroyed || !o.ActiveSelf) continue;
                var item = o.GetComponent<ItemDropBehaviour>();
                if (item is not null) list.Add(item);
            }
        }
        return list;
    }

    public void Dispose() => Game.Dispose();
}
