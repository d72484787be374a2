using NoxAdSdk;

namespace Game.Ads;

public class MiniADdIcon3_script : MiniADdIconBase<MiniADdIcon3_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage3();
}
