namespace Corvel;

/// <summary>Stops, resets and returns the object to its pool (it becomes inactive).</summary>
public interface IClearable
{
    void Clear();
}
