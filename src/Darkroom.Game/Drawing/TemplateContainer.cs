using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Drawing;

/// <summary>One button of the template panel, showing a template's icon.</summary>
public sealed class TemplateContainer : Component
{
    public Image? templateImage;
    public Button? templateButton;

    /// <summary>Shows the icon and makes the button not pressable; a null icon leaves the button empty.</summary>
    public void SetTemplate(TextureSurface? _templateSprite)
    {
        if (templateImage != null)
        {
            templateImage.Texture = _templateSprite;
            templateImage.Enabled = _templateSprite != null;
        }
        SetButtonActive(false);
    }

    /// <summary>Sets both whether the button can be pressed and whether it is enabled.</summary>
    public void SetButtonActive(bool _active)
    {
        if (templateButton == null) return;
        templateButton.Interactable = _active;
        templateButton.Enabled = _active;
    }
}
