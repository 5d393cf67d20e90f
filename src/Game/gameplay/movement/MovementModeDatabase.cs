/*
 * Turns JSON text into a list of movement modes and answers lookups in it by position or by type.
 * Load fetches the text and passes it to FromJson, which parses it, fills in missing parts and
 * replaces the list with one holding just the records that passed its checks. Lookups therefore
 * see filtered positions, and give null for an unknown index or type.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>The movement modes a level can choose from.</summary>
public sealed class MovementModeDatabase
{
    public const string CONTENT_PATH = "movement/MovementModes.json";

    public List<MovementModeData> movementModes = new();

    public int ModesCount => movementModes.Count;

    /// <summary>
    /// Indexes count accepted records: if the file holds Classic, a skipped record and Sideways,
    /// index 1 gives Sideways.
    /// </summary>
    public MovementModeData? GetModeData(int index) =>
        index >= 0 && index < movementModes.Count ? movementModes[index] : null;

    /// <summary>
    /// The first match wins. FromJson lets duplicates of a type through, so a later one can be
    /// reached by index but not here.
    /// </summary>
    public MovementModeData? GetModeData(MovementModeType type)
    {
        for (var i = 0; i < movementModes.Count; i++)
        {
            if (movementModes[i].movementModeType == type) return movementModes[i];
        }
        return null;
    }

    /// <summary>Reads the database from JSON. Every breach is logged with the file and the record; null when unusable.</summary>
    public static MovementModeDatabase? FromJson(string? json, string fileName, Log log)
    {
        if (json is null)
        {
            log.Error($"{fileName}: the movement mode file is missing.");
            return null;
        }
        MovementModeDatabase? db;
        try
        {
            db = JsonSerializer.Deserialize(json, ContentJsonOptions.Options.For<MovementModeDatabase>());
        }
        catch (JsonException e)
        {
            log.Error($"{fileName}: the movement modes cannot be read ({e.Message}).");
            return null;
        }
        if (db is null)
        {
            log.Error($"{fileName}: the movement mode file is empty.");
            return null;
        }
        // An explicit null in the JSON overrides the field's initialiser, so the list can be null
        // here despite its declared type; the same holds for the two speeds below.
        db.movementModes ??= new List<MovementModeData>();
        var valid = new List<MovementModeData>(db.movementModes.Count);
        for (var i = 0; i < db.movementModes.Count; i++)
        {
            var m = db.movementModes[i];
            if (m is null)
            {
                log.Error($"{fileName}: movement mode #{i} is empty and is skipped.");
                continue;
            }
            m.forwardSpeed ??= new FloatToggle();
            m.obstaclesMovementSpeed ??= new FloatToggle();
            if (m.movementModeType != MovementModeType.Classic && m.movementModeType != MovementModeType.Sideways)
            {
                log.Error($"{fileName}: movement mode #{i} has the unknown type {(int)m.movementModeType}; it is skipped.");
                continue;
            }
            // Both speeds are checked even when their toggle is off; zero passes. IsFinite is
            // needed because NaN < 0 is false, so the sign test alone would accept NaN.
            if (!float.IsFinite(m.forwardSpeed.Value) || m.forwardSpeed.Value < 0f || !float.IsFinite(m.obstaclesMovementSpeed.Value) || m.obstaclesMovementSpeed.Value < 0f)
            {
                log.Error($"{fileName}: movement mode #{i} ({m.movementModeType}) has a speed that is negative or not a number; it is skipped.");
                continue;
            }
            valid.Add(m);
        }
        // If every record was skipped, the result is a database with an empty list, not null.
        db.movementModes = valid;
        return db;
    }

    public static MovementModeDatabase? Load(Engine.Content.ContentLoader content, Log log) =>
        FromJson(content.LoadText(CONTENT_PATH), CONTENT_PATH, log);
}
