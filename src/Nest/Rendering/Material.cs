using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// How a surface looks: a base colour (multiplied with the mesh's vertex colours), an optional texture found
/// by resource path, an emission added on top of the lighting, and smoothness for the rim and highlight.
/// Materials are shared; copy one with <see cref="Clone"/> to change it for one object.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public string? texture;
    public Color emission = Color.black;
    public float smoothness = 0.3f;
    /// <summary>Drawn without lighting (sky, glows, UI-like world marks).</summary>
    public bool unlit;
    /// <summary>Blended by the colour's alpha and drawn after the opaque objects.</summary>
    public bool transparent;

    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{name} (Material)";
}
