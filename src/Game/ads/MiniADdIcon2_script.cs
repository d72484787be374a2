/*
 * Gives MiniADdIconBase the entry from getaddsurlpackage2, with download state of its own.
 */
using NoxAdSdk;

namespace Game.Ads;

internal class MiniADdIcon2_script : MiniADdIconBase<MiniADdIcon2_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage2();
}
