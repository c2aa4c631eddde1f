using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>A picture that is not a sprite: a procedural or downloaded texture, or what a camera sees (the minimap).</summary>
public sealed class RawImage : Graphic
{
    private ImageData? texture;
    private Sprite? wrapper;

    /// <summary>The picture shown; ignored while <see cref="Camera"/> is set.</summary>
    public ImageData? Texture
    {
        get => texture;
        set
        {
            if (texture == value) return;
            texture = value;
            wrapper = value == null ? null : new Sprite(value.Name, value);
        }
    }

    /// <summary>A camera whose picture this shows; the host renders it into a texture.</summary>
    public Camera? Camera { get; set; }

    internal override void Emit(UiDrawList list, in UiElement e, Color tint)
    {
        var cam = Camera;
        if (cam != null && !EngineObject.IsAlive(cam)) cam = null;
        if (cam == null && wrapper == null) return;
        ref var c = ref list.Add();
        e.Fill(ref c);
        c.Color = tint;
        if (cam != null) { c.Kind = UiDrawKind.CameraTexture; c.Camera = cam; }
        else { c.Kind = UiDrawKind.Quad; c.Sprite = wrapper; c.FillAmount = 1f; }
    }
}
