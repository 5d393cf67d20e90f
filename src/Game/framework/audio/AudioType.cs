/*
 * Names the kinds of sound that each have their own volume.
 */
namespace Corvel;

public enum AudioType
{
    Music = 0,
    Sound = 1,
}
