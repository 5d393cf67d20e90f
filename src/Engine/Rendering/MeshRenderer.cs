namespace Engine.Rendering;

public sealed class MeshRenderer : Component { public MeshKind Mesh {get;set;} public Material Material {get;set;} = new(Color.White); public bool Visible {get;set;} = true; }
