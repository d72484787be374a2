using NoxAdSdk;

namespace Game.Ads;

public class MiniADdIcon4_script : MiniADdIconBase<MiniADdIcon4_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage4();
}
