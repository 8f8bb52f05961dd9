using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

// The crash, the crash fall, the respawn and the drop-in.
public sealed partial class Controls
{
    public IEnumerator<Wait> Death() { yield break; }
    public IEnumerator<Wait> Respawn(bool respawn) { yield break; }
    public void MakeEffect(SceneNode theParent, string theTrigger, Vec3 thePos) { }
    private void CrashFall() { }
    private void DropIn() { }
}
