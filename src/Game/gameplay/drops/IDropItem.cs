namespace Corvel;

/// <summary>A provider of dropped item objects for one kind of drop.</summary>
public interface IDropItem
{
    DropableItemType DropItemType { get; }

    /// <summary>A pooled item object for <paramref name="data"/>, or none.</summary>
    Engine.SceneObject? GetDropObject(DropData data);

    /// <summary>The pool the objects for <paramref name="data"/> come from, or none.</summary>
    Pool? GetPool(DropData data);

    void Initialise();

    void Unload();
}
