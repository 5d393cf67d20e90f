using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// The real model of what a gate or booster gives, on show: a character standing still (no collider, no run, no
/// health bar) or a gun, both from the catalogue's pools. Releasing it sends them back, unless the character was
/// handed to the squad.
/// </summary>
public sealed class GiftDisplay
{
    private GunBehavior? gun;
    private Transform? gunHome;

    public CharacterBehavior? Character { get; private set; }

    public GunBehavior? Gun => gun;

    /// <summary>Shows the character of model <paramref name="id"/> under <paramref name="holder"/>, turned to face the squad.</summary>
    public CharacterBehavior? ShowCharacter(string id, Transform holder, float scale = 1f)
    {
        Release();
        var character = LevelController.SkinsManager?.GetCharacter(id);
        if (character is null) return null;
        character.Transform.SetParent(holder, worldPositionStays: false);
        character.Transform.LocalPosition = Vector3.Zero;
        character.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        character.Transform.LocalScale = new Vector3(scale);
        if (character.characterCollider is not null) character.characterCollider.Enabled = false;
        character.DisableMovingAnimation();
        character.DisableHealthbar();
        Character = character;
        return character;
    }

    /// <summary>Shows a gun of model <paramref name="id"/> from the pool under <paramref name="holder"/>.</summary>
    public GunBehavior? ShowGun(string id, Transform holder, Quaternion localRotation, float scale = 1f)
    {
        Release();
        var taken = LevelController.SkinsManager?.GetGun(id);
        if (taken is null) return null;
        gunHome = taken.Transform.Parent;
        taken.SceneObject.SetActive(true);
        taken.Transform.SetParent(holder, worldPositionStays: false);
        taken.Transform.LocalPosition = Vector3.Zero;
        taken.Transform.LocalRotation = localRotation;
        taken.Transform.LocalScale = new Vector3(scale);
        gun = taken;
        return taken;
    }

    /// <summary>Hands the displayed character over (it is no longer this display's to remove).</summary>
    public CharacterBehavior? TakeCharacter()
    {
        var character = Character;
        Character = null;
        return character;
    }

    /// <summary>Sends the gun back to its pool container, switched off.</summary>
    public void ReleaseGun()
    {
        var g = gun;
        gun = null;
        if (g is null || g.IsDestroyed || g.SceneObject.IsDestroyed) return;
        g.SceneObject.SetActive(false);
        g.Transform.SetParent(gunHome, worldPositionStays: false);
        g.Transform.LocalScale = Vector3.One;
        g.Transform.LocalRotation = Quaternion.Identity;
        gunHome = null;
    }

    public void Release()
    {
        ReleaseGun();
        var c = Character;
        Character = null;
        if (c is null || c.IsDestroyed || c.SceneObject.IsDestroyed) return;
        if (c.characterCollider is not null) c.characterCollider.Enabled = true;
        c.Transform.LocalRotation = Quaternion.Identity;
        c.Transform.SetParent(null, worldPositionStays: true);
        c.Clear();
    }
}
