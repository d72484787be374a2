using Platform.Core;

namespace Game.Ads;

/// <summary>Takes pointer presses on the native-ad panel and does nothing with them.</summary>
public class NativeAdClickHandler : Behaviour
{
    public void OnPointerDown()
    {
    }
}
