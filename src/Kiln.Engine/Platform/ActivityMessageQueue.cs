using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>Messages stamped with the frame they arrived in; each is handed out from the next frame on.</summary>
internal sealed class ActivityMessageQueue
{
    private readonly Queue<(int Frame, ActivityMessage Message)> queue = new();

    public void Add(ActivityMessage message) => queue.Enqueue((Time.frameCount, message));

    public bool TryTake(out ActivityMessage message)
    {
        if (queue.TryPeek(out var head) && head.Frame < Time.frameCount)
        {
            message = queue.Dequeue().Message;
            return true;
        }
        message = default;
        return false;
    }
}
