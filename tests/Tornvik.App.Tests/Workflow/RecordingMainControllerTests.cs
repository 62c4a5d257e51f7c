/*
 * Checks the recorder that other tests use in place of the main controller: it must keep each
 * notification with its kind and screen, in the order of the calls, and pass each one to Observe
 * as well. Clear empties the recording.
 */
using Tornvik.TestSupport;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

public sealed class RecordingMainControllerTests
{
    [Fact]
    public void RecordsEachNotificationInOrderWithItsScreen()
    {
        var recorder = new RecordingMainController();
        var observed = new List<NotificationKind>();
        recorder.Observe = n => observed.Add(n.Kind);
        var review = new MenuScreen(DisplayScreenId.Review, null);
        var shims = new ResultScreen(DisplayScreenId.Shims, null);

        recorder.ActiveScreenWillChange(null);
        recorder.ActiveScreenDidChange(review);
        recorder.RefreshGUI();
        recorder.ActiveScreenWillChange(review);
        recorder.ActiveScreenDidChange(shims);
        recorder.ModelDidFinishAwake();

        Assert.Equal(["WillChange(null)", "DidChange(Review)", "RefreshGUI", "WillChange(Review)", "DidChange(Shims)", "ModelDidFinishAwake"], recorder.Texts);
        // Compared by reference, because the texts show only the screen's id.
        Assert.Same(review, recorder.Calls[1].Screen);
        Assert.Same(shims, recorder.Calls[4].Screen);
        Assert.Equal(recorder.Calls.Select(c => c.Kind), observed);

        recorder.Clear();
        Assert.Empty(recorder.Calls);
    }
}
