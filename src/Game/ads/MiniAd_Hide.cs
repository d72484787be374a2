using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Ads;

/// <summary>Shows the icon's close button exactly while the icon shows an image; the button hides the icon.</summary>
internal class MiniAd_Hide : Behaviour
{
    public Entity? closebtn;
    /// <summary>The icon panel the close button hides.</summary>
    public Entity? miniAd;

    Image? image;
    Renderer? sprite;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        sprite = image == null ? GetComponent<Renderer>() : null;
    }

    protected override void Update()
    {
        if (closebtn == null) return;
        bool shown = image != null ? image.Texture != null : sprite?.Material?.MainTexture != null;
        if (closebtn.ActiveSelf != shown) closebtn.SetActive(shown);
    }

    public void HideMiniAd()
    {
        (miniAd ?? Entity).SetActive(false);
    }
}
