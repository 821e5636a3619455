namespace KelpMoa.Protocol;

/// <summary>Base of every message and record: how it fills itself from a reader and writes itself.</summary>
public abstract class IMsg
{
    public virtual void Usn(MsgUsn usn)
    {
    }

    public virtual void Sn(MsgSn sn)
    {
    }
}
