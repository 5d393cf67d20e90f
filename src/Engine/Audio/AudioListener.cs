namespace Engine.Audio;

/// <summary>
/// The ears of the world: 3D sounds are attenuated and panned from this object's position and facing.
/// The listener enabled last is the one in use; without one, the listener stands at the origin facing +Z.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => World.Audio.Listener = this;

    protected override void OnDisabled()
    {
        if (World.Audio.Listener == this) World.Audio.Listener = null;
    }
}
