/*
 * Pins the default values of the combo and damage records and shows that JSON data overrides just
 * the members it names. The first test reads freshly made records; the second maps partial JSON
 * onto them and finds the same defaults in the gaps.
 */
using Platform.Engine;
using Platform.Json;
using Platform.Tween;

namespace Velmar.Tests.world.effects;

public sealed class FightRecordsTests
{
    [Fact]
    public void A_new_combo_record_has_the_banner_tuning_of_the_game()
    {
        var c = new ComboInfo();
        Assert.Equal((0.1f, 0, 200, 1f, 2f, 2f, 0.5f), (c.lianJiTiaoShowTime, c.daLianJiTiaoCenterX, c.daLianJiTiaoOffsetX,
            c.daLianJiTiaoScaleMin, c.daLianJiTiaoScaleMax, c.daLianJiTiaoHideTime, c.daLianJiTiaoHideTimeMin));
        Assert.Equal((20, 40, 0.2f, 0.5f, 2f), (c.xiaoLianJiTiaoOffsetX, c.xiaoLianJiTiaoOffsetY, c.xiaoLianJiTiaoScaleMin,
            c.xiaoLianJiTiaoScaleMax, c.xiaoLianJiTiaoHideTime));
        // The value 6 is Ease.OutQuad, which the next test reads by name from a member its data
        // leaves out.
        Assert.All(new[] { c.daLianJiTiaoShowEaseType, c.daLianJiTiaoHideEaseType, c.xiaoLianJiTiaoShowEaseType, c.xiaoLianJiTiaoHideEaseType },
            e => Assert.Equal(6, (int)e));
        Assert.Equal(default, c.moRenColor);
        Assert.Null(c.comboSysInfos);
        // A combo step starts out white, unlike moRenColor above, which starts as the default
        // colour.
        Assert.Equal((Color.White, 0), (new ComboSysInfo().color, new ComboSysInfo().comboNums));
    }

    [Fact]
    public void Records_read_from_data_keep_the_defaults_of_what_the_data_leaves_out()
    {
        // Eases are given by number, so 1 becomes Ease.Linear. The second combo step has no colour
        // and must come out white, which shows that list elements keep their defaults too.
        var c = JsonMapping.FromJson<ComboInfo>("""
            { "daLianJiTiaoOffsetX": 300, "xiaoLianJiTiaoShowEaseType": 1,
              "comboSysInfos": [ { "comboNums": 10, "color": { "R": 1, "G": 0.5, "B": 0, "A": 1 } }, { "comboNums": 50 } ] }
            """)!;
        Assert.Equal(300, c.daLianJiTiaoOffsetX);
        Assert.Equal(Ease.Linear, c.xiaoLianJiTiaoShowEaseType);
        Assert.Equal(Ease.OutQuad, c.xiaoLianJiTiaoHideEaseType);
        Assert.Equal(0.1f, c.lianJiTiaoShowTime);
        Assert.Equal(new[] { 10, 50 }, c.comboSysInfos!.Select(s => s.comboNums));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), c.comboSysInfos![0].color);
        Assert.Equal(Color.White, c.comboSysInfos[1].color);

        var d = JsonMapping.FromJson<DamageInfo>("""{ "offsetXMin": -30, "offsetXMax": 30, "zhuanZheDianBoxYMax": 80 }""")!;
        // Three of the eight bounds are in the data; the other five stay 0.
        Assert.Equal((-30, 30, 0, 0, 0, 0, 0, 80), (d.offsetXMin, d.offsetXMax, d.offsetYMin, d.offsetYMax,
            d.zhuanZheDianBoxXMin, d.zhuanZheDianBoxXMax, d.zhuanZheDianBoxYMin, d.zhuanZheDianBoxYMax));
    }
}
