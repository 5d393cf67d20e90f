/*
 * Lets SkinController handle a skin without knowing its concrete type; Initialise ties the skin to
 * its catalogue.
 */
namespace Corvel;

public interface ISkinData
{
    string ID { get; }

    int Hash { get; }

    bool IsUnlocked { get; }

    AbstractSkinDatabase? SkinsProvider { get; }

    void Initialise(AbstractSkinDatabase provider);

    void Unlock();
}
