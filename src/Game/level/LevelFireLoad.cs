namespace Corvel;

/// <summary>
/// The most a level's fights can ask of the shared bullet pool and of the effects bullets set off: the bullets in
/// flight at once and the shots the squad and the enemies fire per second when the largest squad the level can give fires with the fastest,
/// farthest-reaching gun it can hold, the best gate or booster of every row taken, and every enemy shoots at once.
/// The level build makes that many up front, so no fight of the level adds to a pool.
/// </summary>
public readonly record struct LevelFireLoad(int BulletsInFlight, float SquadShotsPerSecond, float EnemyShotsPerSecond)
{
    /// <summary>The frame rate the sizing assumes at least: a soldier fires at most once a frame.</summary>
    public const int FRAME_RATE_FLOOR = 60;

    /// <summary>
    /// The load of <paramref name="level"/>, laid out in <paramref name="rows"/> of gates and boosters of which one
    /// each can be taken, for a squad with the base stats of <paramref name="stats"/> (the fire rate at the top of its
    /// upgrades, which can be bought after the level is laid) at <paramref name="frameRate"/> frames a second.
    /// </summary>
    public static LevelFireLoad Of(LevelData level, IReadOnlyList<HorizontalGroup> rows, LevelsDatabase database, string defaultGunId, PlayerStats stats, int frameRate)
    {
        var fps = Math.Max(frameRate, FRAME_RATE_FLOOR);
        var squad = 1 + SkinsManager.REVIVES_MADE_UP_FRONT;
        var fireRate = new Ceiling(HighestFireRate(stats));
        var range = new Ceiling(stats.bullerRange);
        for (var r = 0; r < rows.Count; r++)
        {
            var row = new Row();
            var members = rows[r].Pickables;
            for (var i = 0; i < members.Count; i++)
            {
                if (members[i] is GateBehavior { Data: { } gate }) row.Offer(gate);
                else if (members[i] is BoosterBehavior { BoosterData: { } booster }) row.Offer(booster);
            }
            squad += row.Soldiers;
            fireRate = fireRate.With(row.FireRate);
            range = range.With(row.Range);
        }

        var perSoldier = new Load();
        foreach (var id in SquadGuns(level, database, defaultGunId))
        {
            if (database.GetGunData(id) is not { } gun) continue;
            perSoldier = Load.Max(perSoldier, Of(gun, fireRate.Value * gun.fireRateMultiplier, gun.bulletRangeMultiplier + range.Value, fps));
        }
        var bullets = (long)perSoldier.Bullets * squad;
        var enemyShots = 0f;

        // An enemy's shots reach as far as the squad's base range.
        for (var i = 0; i < level.enemiesData.Count; i++)
        {
            var enemy = level.enemiesData[i];
            if (enemy.fireRate <= 0f || database.GetGunData(enemy.gunId) is not { } gun) continue;
            var load = Of(gun, enemy.fireRate, gun.bulletRangeMultiplier + stats.bullerRange, fps);
            bullets += load.Bullets;
            enemyShots += load.Shots;
        }
        return new LevelFireLoad((int)Math.Min(bullets, int.MaxValue), perSoldier.Shots * squad, enemyShots);
    }

    /// <summary>
    /// How many of an effect that lasts <paramref name="lifetime"/> seconds can play at once when it starts at most
    /// <paramref name="perSecond"/> times a second (one for each shot of a side, say).
    /// </summary>
    public static int AtOnce(float perSecond, float lifetime, int frameRate)
    {
        var fps = Math.Max(frameRate, FRAME_RATE_FLOOR);
        var frames = MathF.Ceiling(Math.Max(lifetime, 0f) * fps) + 2f;
        return (int)Math.Min(MathF.Ceiling(Math.Max(perSecond, 0f) * frames / fps), int.MaxValue);
    }

    private readonly record struct Load(int Bullets, float Shots)
    {
        public static Load Max(Load a, Load b) => new(Math.Max(a.Bullets, b.Bullets), Math.Max(a.Shots, b.Shots));
    }

    // A gun fires once a frame at most, each shot a volley of its bullets, and a bullet lives until it has flown its
    // range (the frame it is fired in and the one it expires in counted).
    private static Load Of(GunData gun, float fireRate, float range, int fps)
    {
        var perSecond = float.IsFinite(fireRate) ? Math.Clamp(fireRate, 0f, fps) : fps;
        var volley = Math.Max(gun.bulletsCount, 1);
        var speed = gun.bulletSpeed > 0f ? gun.bulletSpeed : float.Epsilon;
        var lifeFrames = MathF.Ceiling(Math.Max(range, 0f) * fps / speed) + 2f;
        var volleys = MathF.Ceiling(lifeFrames * perSecond / fps);
        return new Load((int)Math.Min(volleys * volley, int.MaxValue / 4), perSecond * volley);
    }

    // Without the upgrades registered the override's value stands in, as for the squad itself.
    private static float HighestFireRate(PlayerStats stats)
    {
        if (stats.fireRateOverride.Enabled || stats.fireRateUpgrade is not { upgrades.Length: > 0 } upgrade) return stats.FireRate;
        var top = 0f;
        for (var i = 0; i < upgrade.upgrades.Length; i++) top = Math.Max(top, upgrade.upgrades[i].value);
        return top;
    }

    /// <summary>
    /// The highest a squad stat can get: every raising change taken, the additions before the multiplications. A
    /// fire-rate gate that hits move in the player's favour has no ceiling.
    /// </summary>
    private readonly record struct Ceiling(float Added, float Factor = 1f)
    {
        public float Value => Added * Factor;

        public Ceiling With(Ceiling row) => new(Added + row.Added, Factor * row.Factor);

        public static Ceiling Of(OperationType operation, float value, bool unbounded)
        {
            if (unbounded) return new(float.PositiveInfinity);
            if (!float.IsFinite(value)) return new(0f);
            return operation switch
            {
                OperationType.Plus when value > 0f => new(value),
                OperationType.Minus when value < 0f => new(-value),
                OperationType.Multiply when value > 1f => new(0f, value),
                OperationType.Divide when value > 0f && value < 1f => new(0f, 1f / value),
                _ => new(0f),
            };
        }

        public static Ceiling Max(Ceiling a, Ceiling b) => new(Math.Max(a.Added, b.Added), Math.Max(a.Factor, b.Factor));
    }

    /// <summary>The most one row of side-by-side gates and boosters can add, whichever of them is taken.</summary>
    private struct Row
    {
        public int Soldiers;
        public Ceiling FireRate;
        public Ceiling Range;

        public Row() => FireRate = Range = new Ceiling(0f);

        public void Offer(GateLevelData gate)
        {
            switch (gate.gateType)
            {
                case GateType.GiveCharacter:
                    Soldiers = Math.Max(Soldiers, Math.Max(gate.charactersAmount, 1));
                    break;
                case GateType.FireRate:
                    FireRate = Ceiling.Max(FireRate, Ceiling.Of(gate.operationType, gate.numericalValue, gate.updateOnHit && gate.step > 0f));
                    break;
                case GateType.Range:
                    Range = Ceiling.Max(Range, Ceiling.Of(gate.operationType, gate.numericalValue, unbounded: false));
                    break;
            }
        }

        // A character booster hands over the one soldier it shows.
        public void Offer(BoosterLevelData booster)
        {
            switch (booster.boosterType)
            {
                case BoosterType.GiveCharacter:
                    Soldiers = Math.Max(Soldiers, 1);
                    break;
                case BoosterType.FireRate:
                    FireRate = Ceiling.Max(FireRate, Ceiling.Of(booster.operationType, booster.numericalValue, unbounded: false));
                    break;
                case BoosterType.Range:
                    Range = Ceiling.Max(Range, Ceiling.Of(booster.operationType, booster.numericalValue, unbounded: false));
                    break;
            }
        }
    }

    /// <summary>Every gun a soldier of the level can hold: the default one, those its gates and boosters give, and the locked guns of its soldiers.</summary>
    private static HashSet<string> SquadGuns(LevelData level, LevelsDatabase database, string defaultGunId)
    {
        var guns = new HashSet<string>(StringComparer.Ordinal);
        if (defaultGunId.Length > 0) guns.Add(defaultGunId);
        for (var i = 0; i < database.charactersData.Count; i++)
        {
            var character = database.charactersData[i];
            if (character is { isDefault: true, isGunLocked: true } && character.characterType == level.characterType) guns.Add(character.lockedGunId);
        }
        for (var i = 0; i < level.gatesData.Count; i++)
        {
            var gate = level.gatesData[i];
            if (gate.gateType == GateType.GiveWeapon) guns.Add(gate.explicitId);
            else if (gate.gateType == GateType.GiveCharacter) AddLockedGun(guns, database, gate.explicitId);
        }
        for (var i = 0; i < level.boostersData.Count; i++)
        {
            var booster = level.boostersData[i];
            if (booster.boosterType == BoosterType.GiveWeapon) guns.Add(booster.explicitId);
            else if (booster.boosterType == BoosterType.GiveCharacter) AddLockedGun(guns, database, booster.explicitId);
        }
        return guns;
    }

    private static void AddLockedGun(HashSet<string> guns, LevelsDatabase database, string characterId)
    {
        if (database.GetCharacterData(characterId) is { isGunLocked: true } record) guns.Add(record.lockedGunId);
    }
}
