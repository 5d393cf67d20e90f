namespace Engine.Rendering;

public enum MeshKind { Cube, Sphere, Cylinder, Plane, Cone, Capsule }
