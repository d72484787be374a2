/*
 * Gives MiniADdIconBase the entry from getaddsurlpackage4, with download state of its own.
 */
using NoxAdSdk;

namespace Game.Ads;

internal class MiniADdIcon4_script : MiniADdIconBase<MiniADdIcon4_script>
{
    protected override string ReadEntry() => BrisvaneAds.getaddsurlpackage4();
}
