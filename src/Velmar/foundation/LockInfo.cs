/// <summary>One named cooldown: its end on the scaled game clock or on real time.</summary>
public class LockInfo
{
    public string lockName = "";
    public float endtime;
    public bool isUnScaletime;
}
