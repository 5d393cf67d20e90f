using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Corvel.LevelEditor;

/// <summary>
/// Fills a level line by line from generator settings, drawing every choice with the shared seeded generator, and
/// writes ordinary placed records. How it lays a level out is described in docs/level-generator.md.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>Distance between lines unless the settings override it.</summary>
    public const float DEFAULT_LINE_OFFSET = 16f;

    /// <summary>The least distance from the squad's start to the first line.</summary>
    public const float FIRST_LINE_AHEAD = 16f;

    /// <summary>How far past the last line the finish stands.</summary>
    public const float FINISH_AFTER_LAST_LINE = 18f;

    /// <summary>Gap between the two obstacles of a double obstacle.</summary>
    public const float DOUBLE_OBSTACLE_GAP = 0.6f;

    private const int DISTINCT_TRIES = 12;

    /// <summary>Health of obstacles and enemies grows along the level: this share of the drawn value on the first line…</summary>
    public const float RAMP_START = 0.6f;

    /// <summary>…and this share on the last.</summary>
    public const float RAMP_END = 1.2f;

    private float ramp = 1f;

    private readonly LevelsDatabase db;
    private readonly LevelGeneratorDatabase settings;
    private readonly RandomSource random;
    private readonly Log log;
    private readonly RoadData road;

    private LevelGenerator(LevelsDatabase db, LevelGeneratorDatabase settings, RandomSource random, Log log, RoadData road)
    {
        this.db = db;
        this.settings = settings;
        this.random = random;
        this.log = log;
        this.road = road;
        settings.InitDropWeightedLists();
    }

    /// <summary>A generator for the settings, or none when they breach a rule (the breaches are added to the report).</summary>
    public static LevelGenerator? Create(LevelsDatabase db, LevelGeneratorDatabase settings, string settingsName, RandomSource random, Log log, ContentReport report)
    {
        var before = report.Issues.Count;
        LevelGeneratorContent.Validate(settings, db, settingsName, report);
        if (report.Issues.Count > before || db.GetRoadData(settings.roadType) is not { } road) return null;
        return new LevelGenerator(db, settings, random, log, road);
    }

    public float LineOffset => settings.overrideLineOffset.Handle(DEFAULT_LINE_OFFSET);

    /// <summary>A new level with the database's authoring defaults, filled from the settings.</summary>
    public LevelData Generate() => Fill(NewLevel(db));

    /// <summary>An empty level as authoring starts one: the database's default camera and spawn position.</summary>
    public static LevelData NewLevel(LevelsDatabase db) => new()
    {
        cameraDataId = db.defaultCameraDataId,
        playerSpawnPositionZ = db.defaultPlayerSpawnPositionZ,
    };

    /// <summary>
    /// A copy of <paramref name="start"/> with the settings' lines added where it has no content yet; the road, the
    /// finish and the scenery are laid again when the content reaches past the level's finish (or it has none).
    /// </summary>
    public LevelData Fill(LevelData start)
    {
        var level = start.WithoutRecords();
        CopyRecords(start, level);
        var occupied = new List<float>();
        CollectContentZ(level, occupied);

        var offset = LineOffset;
        var z = MathF.Max(db.defaultContentSpawnPositionZ, level.playerSpawnPositionZ + FIRST_LINE_AHEAD);
        var lastZ = 0f;
        for (var made = 0; made < settings.linesAmount; z += offset)
        {
            if (IsOccupied(occupied, z, offset * 0.5f)) continue;
            ramp = RAMP_START + (RAMP_END - RAMP_START) * (settings.linesAmount == 1 ? 1f : (float)made / (settings.linesAmount - 1));
            MakeLine(level, z, opening: made == 0 && level.gatesData.Count == 0);
            lastZ = z;
            made++;
        }
        for (var i = 0; i < occupied.Count; i++) lastZ = MathF.Max(lastZ, occupied[i]);

        var finishZ = level.finishLevelData.Count > 0 ? level.finishLevelData[^1].position.Z : float.NegativeInfinity;
        if (finishZ < lastZ + offset * 0.5f) LayRoad(level, lastZ + FINISH_AFTER_LAST_LINE);
        return level;
    }

    private static void CopyRecords(LevelData from, LevelData to)
    {
        var kinds = LevelObjectKinds.Placed;
        for (var k = 0; k < kinds.Count; k++)
        {
            var records = kinds[k].Placed(from);
            for (var i = 0; i < records.Count; i++) kinds[k].Add(to, records[i]);
        }
    }

    private static void CollectContentZ(LevelData level, List<float> zs)
    {
        for (var i = 0; i < level.gatesData.Count; i++) zs.Add(level.gatesData[i].position.Z);
        for (var i = 0; i < level.boostersData.Count; i++) zs.Add(level.boostersData[i].position.Z);
        for (var i = 0; i < level.obstaclesData.Count; i++) zs.Add(level.obstaclesData[i].position.Z);
        for (var i = 0; i < level.enemiesData.Count; i++) zs.Add(level.enemiesData[i].position.Z);
    }

    private static bool IsOccupied(List<float> zs, float z, float reach)
    {
        for (var i = 0; i < zs.Count; i++)
            if (MathF.Abs(zs[i] - z) < reach) return true;
        return false;
    }

    private enum LineContent
    {
        Gates,
        Boosters,
        Obstacles,
        Enemies,
    }

    /// <summary>Lays one line; the opening line of a level without gates is a row of gates, so a level opens with a choice.</summary>
    private void MakeLine(LevelData level, float z, bool opening)
    {
        var content = opening && settings.gatesChance > 0f ? LineContent.Gates : Draw(
            (settings.gatesChance, LineContent.Gates), (settings.boostersChance, LineContent.Boosters),
            (settings.obstaclesChance, LineContent.Obstacles), (settings.enemiesChance, LineContent.Enemies));
        var count = Draw((settings.singleElementPerLineChance, 1), (settings.twoElementsPerLineChance, 2), (settings.thereElementsPerLineChance, 3));
        if (content == LineContent.Gates) count = Math.Clamp(count, 2, MaxGatesPerRow);
        // A line of obstacles always leaves the squad a way between them.
        if (content == LineContent.Obstacles) count = Math.Min(count, MaxGatesPerRow);
        var xs = Lanes(count);
        switch (content)
        {
            case LineContent.Gates:
                MakeGateRow(level, xs, z, opening);
                break;
            case LineContent.Boosters:
                for (var i = 0; i < xs.Length; i++) level.boostersData.Add(MakeBooster(new Vector3(xs[i], 0f, z)));
                break;
            case LineContent.Obstacles:
                MakeObstacleLine(level, count, z);
                break;
            default:
                for (var i = 0; i < xs.Length; i++) MakeEnemy(level, xs[i], z);
                break;
        }
    }

    /// <summary>How many gates fit side by side on the road without their frames overlapping.</summary>
    public int MaxGatesPerRow => Math.Max(2, (int)MathF.Floor(road.roadWidth / LevelsContent.MIN_GATE_SPACING));

    /// <summary>The X of each element of a line holding <paramref name="count"/>: evenly spread lanes across the road.</summary>
    private float[] Lanes(int count)
    {
        var width = road.roadWidth;
        if (count == 1)
        {
            var x = settings.singleItemSpawnPositionType switch
            {
                EditorSingleItemPerLinePositionType.Center => 0f,
                EditorSingleItemPerLinePositionType.Inside2Lines => Lane(random.Range(0, 2), 2, width),
                EditorSingleItemPerLinePositionType.Inside3Lines => Lane(random.Range(0, 3), 3, width),
                _ => MathF.Round(random.Range(-width * 0.5f + 1f, width * 0.5f - 1f) * 2f, MidpointRounding.ToEven) * 0.5f,
            };
            return [x];
        }
        var xs = new float[count];
        for (var i = 0; i < count; i++) xs[i] = Lane(i, count, width);
        return xs;
    }

    private static float Lane(int index, int count, float width) =>
        MathF.Round((-width * 0.5f + width * (index + 0.5f) / count) * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>A row of different gates, at least one of which helps; in the opening row every gate helps.</summary>
    private void MakeGateRow(LevelData level, float[] xs, float z, bool opening)
    {
        var row = new List<GateLevelData>(xs.Length);
        for (var i = 0; i < xs.Length; i++)
        {
            var position = new Vector3(xs[i], 0f, z);
            var gate = MakeGate(position);
            var last = i == xs.Length - 1;
            for (var tries = 0; tries < DISTINCT_TRIES && (Duplicates(row, gate) || (!Helps(gate) && (opening || (last && !AnyHelps(row))))); tries++)
                gate = MakeGate(position);
            if (Duplicates(row, gate)) Nudge(gate);
            row.Add(gate);
        }
        level.gatesData.AddRange(row);
    }

    private static bool Duplicates(List<GateLevelData> row, GateLevelData gate)
    {
        for (var i = 0; i < row.Count; i++)
        {
            var other = row[i];
            if (other.gateType == gate.gateType && other.operationType == gate.operationType && other.numericalValue == gate.numericalValue
                && string.Equals(other.explicitId, gate.explicitId, StringComparison.Ordinal) && other.charactersAmount == gate.charactersAmount)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether taking the gate makes the squad stronger: a gift, or more health, damage or fire rate (money and
    /// range are welcome but do not help the squad survive what comes).
    /// </summary>
    private static bool Helps(GateLevelData gate) => gate.gateType is GateType.GiveCharacter or GateType.GiveWeapon
        || (gate.gateType is GateType.Health or GateType.Damage or GateType.FireRate
            && (gate.operationType == OperationType.Plus
                || (gate.operationType == OperationType.Multiply && gate.numericalValue > 1f)
                || (gate.operationType == OperationType.Divide && gate.numericalValue < 1f)));

    private static bool AnyHelps(List<GateLevelData> row)
    {
        for (var i = 0; i < row.Count; i++)
            if (Helps(row[i])) return true;
        return false;
    }

    /// <summary>Makes a gate that came out the same as its neighbour different: a bigger number, or one more soldier.</summary>
    private static void Nudge(GateLevelData gate)
    {
        if (gate.gateType == GateType.GiveCharacter) gate.charactersAmount++;
        else if (gate.gateType != GateType.GiveWeapon) gate.numericalValue = gate.numericalValue == 0f ? 1f : gate.numericalValue * 2f;
    }

    private GateLevelData MakeGate(Vector3 position)
    {
        var s = settings;
        var type = Draw(
            (s.characterGateChance, GateType.GiveCharacter), (s.weaponGateChance, GateType.GiveWeapon), (s.healthGateChance, GateType.Health),
            (s.damageGateChance, GateType.Damage), (s.fireRateGateChance, GateType.FireRate), (s.rangeGateChance, GateType.Range),
            (s.moneyGateChance, GateType.Money));
        var gate = new GateLevelData { id = db.GetGateData(type)?.id ?? "", position = position, gateType = type };
        if (type is GateType.GiveCharacter or GateType.GiveWeapon)
        {
            var gift = new WeightedList<ExplicitGateAndBoosterSettings>(type == GateType.GiveCharacter ? s.characterGateOptions : s.weaponGateOptions)
                .GetRandomItem(random, log) ?? new ExplicitGateAndBoosterSettings();
            gate.explicitId = gift.explicitID;
            if (type == GateType.GiveCharacter) gate.charactersAmount = gift.explicitAmount;
            return gate;
        }
        var options = type switch
        {
            GateType.Health => s.healthGateSettings,
            GateType.Damage => s.damageGateSettings,
            GateType.FireRate => s.fireRateGateSettings,
            GateType.Range => s.rangeGateSettings,
            _ => s.moneyGateSettings,
        };
        var option = new WeightedList<GateGenerationSettings>(options).GetRandomItem(random, log) ?? new GateGenerationSettings();
        gate.operationType = option.operationType;
        gate.numericalValue = Value(option.operationType, option.valueRange, option.decimalPlacesAfterRounding);
        if (option.updateOnHit)
        {
            gate.updateOnHit = true;
            gate.step = option.step;
        }
        return gate;
    }

    private BoosterLevelData MakeBooster(Vector3 position)
    {
        var s = settings;
        var type = Draw(
            (s.characterBoosterChance, BoosterType.GiveCharacter), (s.weaponBoosterChance, BoosterType.GiveWeapon), (s.healthBoosterChance, BoosterType.Health),
            (s.damageBoosterChance, BoosterType.Damage), (s.fireRateBoosterChance, BoosterType.FireRate), (s.rangeBoosterChance, BoosterType.Range));
        var booster = new BoosterLevelData { id = db.GetBoosterData(type)?.id ?? "", position = position, boosterType = type };
        if (type is BoosterType.GiveCharacter or BoosterType.GiveWeapon)
        {
            var gift = new WeightedList<ExplicitGateAndBoosterSettings>(type == BoosterType.GiveCharacter ? s.characterBoosterOptions : s.weaponBoosterOptions)
                .GetRandomItem(random, log) ?? new ExplicitGateAndBoosterSettings();
            booster.explicitId = gift.explicitID;
            if (type == BoosterType.GiveCharacter) booster.charactersAmount = gift.explicitAmount;
            return booster;
        }
        var options = type switch
        {
            BoosterType.Health => s.healthBoosterSettings,
            BoosterType.Damage => s.damageBoosterSettings,
            BoosterType.FireRate => s.fireRateBoosterSettings,
            _ => s.rangeBoosterSettings,
        };
        var option = new WeightedList<BoosterGenerationSettings>(options).GetRandomItem(random, log) ?? new BoosterGenerationSettings();
        booster.operationType = option.operationType;
        booster.numericalValue = Value(option.operationType, option.valueRange, option.decimalPlacesAfterRounding);
        return booster;
    }

    /// <summary>
    /// A line of obstacles stands in all but one of count + 1 lanes, so one lane stays free whatever the width of
    /// the models; a single obstacle stands where single elements go.
    /// </summary>
    private void MakeObstacleLine(LevelData level, int count, float z)
    {
        if (count == 1)
        {
            MakeObstacle(level, Lanes(1)[0], z);
            return;
        }
        var lanes = count + 1;
        var free = random.Range(0, lanes);
        for (var i = 0; i < lanes; i++)
            if (i != free) MakeObstacle(level, Lane(i, lanes, road.roadWidth), z);
    }

    private void MakeObstacle(LevelData level, float x, float z)
    {
        var option = new WeightedList<ObstacleGenerationSettings>(settings.obstacleGenerationSettings).GetRandomItem(random, log);
        if (option is null || db.GetObstacleData(option.obstacleId) is not { } model) return;
        var obstacle = NewObstacle(option, model, new Vector3(x, 0f, z));
        level.obstaclesData.Add(obstacle);
        if (random.Chance(option.chanceToSpawnBoosterOnTop)) level.boostersData.Add(MakeBooster(obstacle.position));
        if (random.Chance(option.doubleObstacleChance))
            level.obstaclesData.Add(NewObstacle(option, model, new Vector3(x, 0f, MathF.Round((z + model.obstacleLengthAlongZ + DOUBLE_OBSTACLE_GAP) * 100f) / 100f)));
    }

    private ObstacleLevelData NewObstacle(ObstacleGenerationSettings option, ObstacleData model, Vector3 position)
    {
        var obstacle = new ObstacleLevelData
        {
            id = model.id,
            position = position,
            health = Math.Max(1, (int)MathF.Round(option.obstacleHealth.GetRandomValue(random) * ramp, MidpointRounding.ToEven)),
            boosterHeight = model.defaultBoosterHeight,
        };
        SetDrop(obstacle, option.GetRandomDropSettings(random, log));
        return obstacle;
    }

    private void MakeEnemy(LevelData level, float x, float z)
    {
        var option = new WeightedList<EnemyGenerationSettings>(settings.enemyGenerationSettings).GetRandomItem(random, log);
        if (option is null) return;
        var enemy = new EnemyLevelData
        {
            id = option.enemyId,
            position = new Vector3(x, 0f, z),
            health = Math.Max(1, MathF.Round(option.health.GetRandomValue(random) * ramp, MidpointRounding.ToEven)),
            damage = option.damage.GetRandomValue(random),
            fireRate = MathF.Round(option.fireRate.GetRandomValue(random), 2, MidpointRounding.ToEven),
            gunId = option.gunId,
        };
        SetDrop(enemy, option.GetRandomDropSettings(random, log));
        level.enemiesData.Add(enemy);
    }

    /// <summary>Writes a drawn drop into a record; no drop at all (an enemy without options) drops nothing.</summary>
    private void SetDrop(AbstractLevelDataWithDrop record, DropSettings? drop)
    {
        if (drop is null || drop.dropType == DropableItemType.None)
        {
            record.dropType = DropableItemType.None;
            record.dropItemsCount = 0;
            record.dropItemValue = 0f;
            return;
        }
        record.dropType = drop.dropType;
        record.dropCurrencyType = drop.dropCurrencyType;
        record.dropItemsCount = Math.Max(0, drop.dropItemsCount.GetRandomValue(random));
        record.dropItemValue = Math.Max(0, drop.dropItemValue.GetRandomValue(random));
    }

    /// <summary>
    /// A value from the range rounded half to even to the option's decimal places; multiplications and divisions
    /// never come out at 0 or below (the smallest step of the rounding stands in).
    /// </summary>
    private float Value(OperationType operation, DuoFloat range, int decimals)
    {
        decimals = Math.Clamp(decimals, 0, LevelGeneratorContent.MAX_DECIMALS);
        var value = (float)Math.Round(range.GetRandomValue(random), decimals, MidpointRounding.ToEven);
        var smallest = MathF.Pow(10f, -decimals);
        if (operation is OperationType.Multiply or OperationType.Divide && value <= 0f) value = smallest;
        if (operation is OperationType.Plus or OperationType.Minus && value <= 0f) value = smallest;
        return value;
    }

    /// <summary>Lays road pieces that end at the finish, the finish itself and the scenery tiles along the way.</summary>
    private void LayRoad(LevelData level, float wantedFinishZ)
    {
        var pieceLength = road.lengthAlongZ;
        var finishZ = MathF.Ceiling(wantedFinishZ / pieceLength) * pieceLength;
        level.roadsData.Clear();
        level.finishLevelData.Clear();
        level.environmentLevelData.Clear();
        var first = finishZ - pieceLength;
        while (first - pieceLength > -2f * pieceLength) first -= pieceLength;
        for (var z = first; z < finishZ - 0.001f; z += pieceLength)
            level.roadsData.Add(new RoadLevelData { id = road.id, position = new Vector3(0f, 0f, z) });
        if (db.finishData.Count > 0) level.finishLevelData.Add(new FinishLevelData { id = db.finishData[0].id, position = new Vector3(0f, 0f, finishZ) });
        var tile = db.GetEnvironmentData(settings.environmentType)!;
        var step = tile.lengthAlongZ > 0f ? tile.lengthAlongZ : pieceLength;
        for (var z = -pieceLength; z < finishZ + 120f; z += step)
            level.environmentLevelData.Add(new EnvironmentLevelData { id = tile.id, position = new Vector3(0f, 0f, z) });
    }

    /// <summary>One of the options, drawn by weight with the shared generator; options of weight 0 are never drawn.</summary>
    private T Draw<T>(params (float weight, T value)[] options)
    {
        var list = new WeightedList<T>();
        for (var i = 0; i < options.Length; i++)
            if (options[i].weight > 0f) list.Add(new WeightedItem<T>(options[i].weight, options[i].value));
        return list.Items.Count == 0 ? options[0].value : list.GetRandomItem(random, log)!;
    }
}
