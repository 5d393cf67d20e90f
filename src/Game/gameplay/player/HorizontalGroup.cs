namespace Corvel;

/// <summary>
/// Gates and boosters side by side at one depth: once one of them is taken, none of the others can be.
/// A group lives for one level; <see cref="Release"/> drops its hold on members that were never taken, so
/// pooled elements reused by a later level are never switched off by a stale group.
/// </summary>
public sealed class HorizontalGroup
{
    public const float SAME_ROW_DISTANCE = 0.2f;

    private readonly List<IPickableGameplayElement> pickables = new();
    private readonly Action<IPickableGameplayElement> onMemberPicked;
    private readonly float posZ;
    private bool subscribed;

    public HorizontalGroup(IPickableGameplayElement first)
    {
        onMemberPicked = OnMemberPicked;
        posZ = first.PosZ;
        Add(first);
    }

    public IReadOnlyList<IPickableGameplayElement> Pickables => pickables;

    public float PosZ => posZ;

    public bool TryAdd(IPickableGameplayElement element)
    {
        if (MathF.Abs(element.PosZ - posZ) >= SAME_ROW_DISTANCE) return false;
        Add(element);
        return true;
    }

    /// <summary>Unsubscribes from every member; the group acts on nothing afterwards.</summary>
    public void Release()
    {
        if (!subscribed) return;
        subscribed = false;
        for (var i = 0; i < pickables.Count; i++) pickables[i].OnPickedUp -= onMemberPicked;
    }

    private void Add(IPickableGameplayElement element)
    {
        pickables.Add(element);
        element.OnPickedUp += onMemberPicked;
        subscribed = true;
    }

    private void OnMemberPicked(IPickableGameplayElement picked)
    {
        if (!subscribed) return;
        for (var i = 0; i < pickables.Count; i++) pickables[i].CanBePickedUp = false;
        Release();
    }
}
