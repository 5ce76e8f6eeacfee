/*
 * Maps each tag to one combined delegate, which Handle runs with the message's payload. Enabling
 * the component puts it in MessageCenter's list and disabling takes it out, but the table keeps
 * its handlers, so they answer again once it is re-enabled.
 */
namespace TOOLS;

/// <summary>A component's table of message handlers by tag; registered with <see cref="MessageCenter"/> while enabled.</summary>
public class MessageNode : Component
{
    internal readonly Dictionary<string, MessagingDelegate?> messageDic = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, MessagingDelegate?> MessageDic => messageDic;

    public void AddMessageListener(string tag, MessagingDelegate message)
    {
        // The next line reads the entry, so it must exist; combining with null gives just the new
        // handler.
        messageDic.TryAdd(tag, null);
        messageDic[tag] = (MessagingDelegate?)Delegate.Combine(messageDic[tag], message);
    }

    public void RemoveMessageListener(string tag, MessagingDelegate message)
    {
        if (messageDic.TryGetValue(tag, out var chain))
        {
            // Delegate.Remove drops the last occurrence, as wanted.
            messageDic[tag] = (MessagingDelegate?)Delegate.Remove(chain, message);
        }
    }

    public void RemoveMessageListener(string tag)
    {
        if (messageDic.ContainsKey(tag))
        {
            messageDic[tag] = null;
        }
    }

    public void ClearAllListener() => messageDic.Clear();

    public void Handle(string? messageTag, object? data)
    {
        if (messageTag is not null && messageDic.TryGetValue(messageTag, out var chain) && chain is not null)
        {
            // An exception in one handler skips the rest of the chain and passes to the caller.
            chain(data);
        }
    }

    protected override void WhenEnabled() => MessageCenter.RegisterMessageNode(this);

    protected override void WhenDisabled() => MessageCenter.UnRegisterMessageNode(this);
}
