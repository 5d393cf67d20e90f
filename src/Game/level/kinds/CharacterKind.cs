/*
 * Checks the character catalogue in two passes driven by ComponentKind.CheckModels: CheckModel
 * looks at each character alone, then CheckList counts the defaults per type across the whole
 * list.
 */
namespace Corvel;

/// <summary>Characters: the squad's soldiers, one default per character type.</summary>
public sealed class CharacterKind : ComponentKind<CharacterData, CharacterBehavior>
{
    public CharacterKind() : base("Character", "charactersData", db => db.charactersData)
    {
    }

    protected override void CheckModel(LevelsDatabase db, CharacterData ch, string record, ContentReport report)
    {
        const string file = LevelsContent.DATABASE_FILE;
        CheckEnum(ch.characterType, file, record, "character type", report);
        CheckEnum(ch.shootingImpactType, file, record, "shooting impact type", report);
        // The gun id matters only while the lock is set; an unlocked character may hold any id
        // here without a report.
        if (ch.isGunLocked && db.GetGunData(ch.lockedGunId) is null)
            report.Add(file, record, $"locked gun id '{ch.lockedGunId}' is not in the guns catalogue");
    }

    protected override void CheckList(LevelsDatabase db, ContentReport report)
    {
        // Walks the declared types rather than the characters, so a type with three defaults gives
        // one message with the count 3, not three messages.
        foreach (var type in Enum.GetValues<CharacterType>())
        {
            var defaults = Defaults(db, type);
            if (defaults > 1) report.Add(LevelsContent.DATABASE_FILE, "charactersData", $"{defaults} characters of type '{type}' are marked as default; exactly one may be");
        }
    }

    /// <summary>How many characters of the type are marked as default.</summary>
    public static int Defaults(LevelsDatabase db, CharacterType type)
    {
        var defaults = 0;
        for (var i = 0; i < db.charactersData.Count; i++)
            if (db.charactersData[i].isDefault && db.charactersData[i].characterType == type) defaults++;
        return defaults;
    }
}
