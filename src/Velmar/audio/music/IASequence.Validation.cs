namespace VX.Framework;

// The check a built sequence passes once before the player accepts it: it computes the lengths playback
// relies on, corrects every wrong value it meets and reports it, and validates only a sequence it found
// nothing wrong with, so that a wrongly built sequence never plays.
public partial class IASequence
{
    /// <summary>Validates the sequence: <see cref="initialed"/> is set only when nothing had to be corrected; every finding is logged as an error.</summary>
    public virtual void IAInitBiuldSq()
    {
        var clean = true;
        void Finding(string text, object? a, object? b = null, object? c = null, object? d = null)
        {
            clean = false;
            LogHelper.LogError(text, a, b, c, d);
        }

        length = 0f;
        maxFadeOut = 0f;
        if (loopTimes == 0)
        {
            Finding("sound {0} :序列循环次数不能是0", name);
            loopTimes = 1;
        }
        if (tracks.Count == 0) Finding("sound {0}  :序列track数不能是0", name);

        var mostContainers = 0;
        foreach (var track in tracks)
        {
            track.length = 0f;
            if (track.randomContainers.Count == 0)
            {
                // Nothing can be measured past a track without containers: the check ends here, unvalidated.
                LogHelper.LogError("sound {0}  {1} :track的随机容器数不能是0", name, track.name);
                return;
            }
            mostContainers = Math.Max(mostContainers, track.randomContainers.Count);
            for (var k = 0; k < track.randomContainers.Count; k++)
            {
                var c = track.randomContainers[k];
                if (c.blocks.Count == 0) Finding("sound {0}  {1}  {2} :随机容器的block数不能是0", name, track.name, c.name);
                c.fatherSq = this;
                if (c.loopTimes == 0)
                {
                    Finding("sound {0}  {1}  {2}  :随机容器循环次数不能是0", name, track.name, c.name);
                    c.loopTimes = 1;
                }
                if (c.randomNum > c.blocks.Count)
                {
                    Finding("sound {0}  {1}  {2}  :随机容器的block数少于每次播出的数量", name, track.name, c.name);
                    c.randomNum = c.blocks.Count;
                }
                if (track.randRDCTIdx && c.loopTimes < 0)
                {
                    Finding("sound {0}  {1}  {2}  :track 设置了随机排列随机容器，随机容器不能是无限循环", name, track.name, c.name);
                    c.loopTimes = 1;
                }
                c.length = 0f;
                foreach (var b in c.blocks)
                {
                    if (!b.isGetLength)
                    {
                        // A blank is given in beats and turned into seconds once, also when it is shared.
                        if (b.isBlank)
                        {
                            b.length = b.length * 60f / b.tempo;
                            if (b.length <= 0.5f)
                            {
                                b.length = 1f;
                                Finding("sound {0}  {1}  {2}  {3}  :block长度太短", name, track.name, c.name, b.name);
                            }
                        }
                        b.isGetLength = true;
                    }
                    if (b.length > c.length) c.length = b.length;
                }
                track.length = c.loopTimes == -1 ? -1f : track.length + c.length;
                if (k < track.randomContainers.Count - 1 && c.loopTimes < 0)
                {
                    Finding("sound {0}  {1}  {2}   :非末尾rdct不允许无限循环", name, track.name, c.name);
                    c.loopTimes = 1;
                }
            }
            if (track.length > 0f)
            {
                if (length >= 0f && track.length > length) length = track.length;
            }
            else if (track.length < 0f)
            {
                length = -1f;
                loopTimes = -2;
            }
            maxFadeOut = Math.Max(maxFadeOut, track.fadeOut * 60f / tempo);
        }

        tempTrackRdList.Capacity = Math.Max(tempTrackRdList.Capacity, mostContainers);
        tempSwitchList.Capacity = Math.Max(tempSwitchList.Capacity, tracks.Count);
        switchIdxs.Capacity = Math.Max(switchIdxs.Capacity, tracks.Count);

        // Also for an endless sequence (length −1), so that one never passes: its last container would play
        // one pass and nothing would start it again.
        if (inPosition * 60f / tempo > length)
        {
            Finding("sound {0} :切入点长于长度，归零", name);
            inPosition = 0;
        }
        if (loopOutPos >= 1 && outPosition > 1f && outPosition > loopOutPos)
        {
            Finding("sound {0}：循环终点比切出点长，改到切出点", name);
            loopOutPos = (int)outPosition;
        }
        if (length > 0f && loopInPos >= 1)
        {
            if (loopInPos * 60f / tempo > length)
            {
                Finding("sound {0} :循环起点长于长度，归零", name);
                loopInPos = 0;
            }
            else if (outPosition > 1f && outPosition < loopInPos)
            {
                Finding("sound {0} :循环起点长于切出点，归零", name);
                loopInPos = 0;
            }
            else if (loopOutPos >= 1 && loopInPos > loopOutPos)
            {
                Finding("sound {0} :循环起点长于循环终点，归零", name);
                loopInPos = 0;
            }
        }
        if (length > 0f && loopOutPos >= 1) loopLength = loopOutPos * 60f / tempo;

        if (clean) initialed = true;
        else LogHelper.LogError("sound {0}:序列初始化失败，将不能调用", name);
    }
}
