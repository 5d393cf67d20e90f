namespace Engine.Physics;

/// <summary>A component told when a collider on its object starts or stops touching another.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
