using System.Numerics;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The notice that progress can't be saved, in a real window, opened before the first-run terms question as a
/// first run on a full disk does: drawn over it, its button where its sprite is, and last in the drawing order.
/// </summary>
public class TopNoticeWindowTests
{
    [WindowTheory]
    [InlineData(SceneID.INTRO)]
    [InlineData(SceneID.LOBBY)]
    [InlineData(SceneID.INGAME)]
    public void The_save_fault_notice_is_drawn_over_the_terms_question(SceneID screen)
    {
        WindowDisplay.Require();
        StorageFaults.Reset();
        try
        {
            var (shot, checks) = WindowShot.Run(screen, 20, mgr =>
            {
                StorageFaults.Report(StorageFaults.Preferences, "No space left on device");
                Assert.True(CommonData.Instance.CheckSaveFaults());
                var terms = mgr.AddUIPopup("UIPopup_Agree_Privacy");
                Assert.NotNull(terms);
                return mgr.TopNotice!;
            }, (mgr, notice) =>
            {
                Assert.Same(notice.CANVAS, Canvas.RootCanvasesInOrder()[^1]);
                Assert.IsType<UIPopup_Agree_Privacy>(mgr.PeekCurrentPopup());
                var btn = notice.FindControl("btn_Select")!;
                var rt = btn.GetComponent<RectTransform>()!;
                var img = btn.GetComponent<Image>()!;
                var local = new Vector2(rt.rect.width * 0.4f, rt.rect.height * 0.25f);
                var want = WindowShot.ImageColourAt(img, local);
                Assert.True(want.W > 0.95f, "the probe lies on a see-through part of the button's sprite");
                return new List<WindowShot.Check> { new($"{screen}: the notice's button over the terms", rt.LocalToScreen(local), new Vector3(want.X, want.Y, want.Z), 0.1f) };
            });
            WindowShot.Verify(shot, checks);
        }
        finally
        {
            StorageFaults.Reset();
        }
    }
}
