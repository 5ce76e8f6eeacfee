namespace TOOLS;

/// <summary>Tag-based broadcast to every registered <see cref="MessageNode"/>.</summary>
public static class MessageCenter
{
    internal static readonly List<MessageNode> messageNodes = [];

    public static IReadOnlyList<MessageNode> MessageNodes => messageNodes;

    public static void RegisterMessageNode(MessageNode? node)
    {
        // A missing node in the list would break every later broadcast for the rest of the run.
        if (!node.IsAlive() || node.Owner is null)
        {
            Log.Error("A missing message node cannot be registered.");
            return;
        }

        if (!messageNodes.Contains(node))
        {
            messageNodes.Add(node);
        }
    }

    public static void UnRegisterMessageNode(MessageNode? node)
    {
        if (node is not null)
        {
            messageNodes.Remove(node);
        }
    }

    public static void HandleMessage(string? messageTag, object? data, bool ignoreNoActive)
    {
        // No node listens under a missing tag.
        if (messageTag is null)
        {
            return;
        }

        // A handler may enable or disable nodes: the broadcast walks a copy, and skips a node that left
        // the list meanwhile. A node registered during the broadcast waits for the next message.
        foreach (var node in messageNodes.ToArray())
        {
            if (!messageNodes.Contains(node))
            {
                continue;
            }

            if (ignoreNoActive || node.Owner.ActiveSelf)
            {
                node.Handle(messageTag, data);
            }
        }
    }
}
