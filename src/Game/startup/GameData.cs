/*
 * Holds the level loop's settings, which Load fills from JSON and GameController reads through the
 * getters. The field initialisers act as defaults, so a name absent from the file keeps the value
 * given here.
 */
using Engine.Content;

namespace Corvel;

/// <summary>Tuning of the level loop.</summary>
public sealed class GameData
{
    public const string CONTENT_PATH = "game/GameData.json";

    public bool loadLevelInMainMenu = true;
    public bool randomizeLevelsAfterReachingLast = true;
    public FloatToggle invulnerabilityAfterRevive = new(true, 2f);

    public bool LoadLevelInMainMenu => loadLevelInMainMenu;

    public bool RandomizeLevelsAfterReachingLast => randomizeLevelsAfterReachingLast;

    public bool IsInvulnerableAfterRevive => invulnerabilityAfterRevive.Enabled;

    public float InvulnerabilityAfterReviveDuration => invulnerabilityAfterRevive.Value;

    /// <summary>Reads the game data; a missing or broken file is logged and the defaults stand.</summary>
    public static GameData Load(ContentLoader content, Engine.Diagnostics.Log log)
    {
        var json = content.LoadText(CONTENT_PATH);
        if (json is null)
        {
            log.Error($"{CONTENT_PATH}: the game data file is missing; the defaults are used.");
            return new GameData();
        }
        try
        {
            var data = System.Text.Json.JsonSerializer.Deserialize(json, ContentJsonOptions.Options.For<GameData>());
            // The JSON literal null parses without an exception, so this path gives the defaults
            // with no log entry.
            if (data is null) return new GameData();
            // An explicit null in the file overwrites the initialiser; without a new toggle the
            // check below would throw.
            data.invulnerabilityAfterRevive ??= new FloatToggle();
            // Only the duration is corrected: -1 becomes 0, while the enabled flag and the other
            // settings stay as read.
            if (!float.IsFinite(data.invulnerabilityAfterRevive.value) || data.invulnerabilityAfterRevive.value < 0f)
            {
                log.Error($"{CONTENT_PATH}: invulnerabilityAfterRevive must be a duration of 0 seconds or more; 0 is used.");
                data.invulnerabilityAfterRevive.value = 0f;
            }
            return data;
        }
        catch (System.Text.Json.JsonException e)
        {
            log.Error($"{CONTENT_PATH}: the game data cannot be read ({e.Message}); the defaults are used.");
            return new GameData();
        }
    }
}
