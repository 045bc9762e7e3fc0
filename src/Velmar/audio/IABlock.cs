namespace VX.Framework;

/// <summary>
/// One block of interactive music: a clip by sound id, or a stretch of silence. The sound facade plays
/// and fades it; the interactive music engine decides when.
/// </summary>
public partial class IABlock
{
    public int sourceID = -1;
    public float tempo = 120f;
    public float length = 2f;
    public bool isBlank;
    public string name = "block_";
    public AudioHandler? blockAudioHandler;
    public bool isGetLength;

    public IABlock() { }

    public IABlock(int sourceID, float tempo, float length = 2f, bool isBlank = false, string name = "")
    {
        this.sourceID = sourceID;
        this.tempo = tempo;
        this.length = length;
        this.isBlank = isBlank;
        this.name = "block_" + name;
    }
}
