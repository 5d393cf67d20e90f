/*
 * Lets ApplicationEvents.OpenUrl pass on an accepted link through a replaceable opener.
 */
namespace Engine.Platform;

public interface IBrowserOpener
{
    bool Open(Uri uri);
}
