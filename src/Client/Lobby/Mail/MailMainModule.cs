namespace Holdem.Lobby;

/// <summary>The mailbox as the last list reply gave it, in server order; marking and deleting change it in place.</summary>
public sealed class MailMainModule
{
    public List<SC_MessageItem> messageList = new();

    public MailMainModule() { }
    public MailMainModule(List<SC_MessageItem> list) => messageList = list;

    /// <summary>Removes the last mail with that id (searching from the end); an unknown id changes nothing.</summary>
    public void RemoveMessage(int id)
    {
        for (int i = messageList.Count - 1; i >= 0; i--)
        {
            if (messageList[i].id != id) continue;
            messageList.RemoveAt(i);
            return;
        }
    }

    public void RemoveMessageList(IEnumerable<int> ids)
    {
        foreach (var id in ids) RemoveMessage(id);
    }
}
