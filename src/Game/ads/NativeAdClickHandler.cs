using Platform.Core;
using Platform.UI;

namespace Game.Ads;

/// <summary>Takes pointer presses on the native-ad panel and does nothing with them.</summary>
internal class NativeAdClickHandler : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e)
    {
    }
}
