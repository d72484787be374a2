/*
 * Gives MiniADdIconBase the entry from getaddsurlpackage3, with download state of its own.
 */
using NoxAdSdk;

namespace Game.Ads;

internal class MiniADdIcon3_script : MiniADdIconBase<MiniADdIcon3_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage3();
}
