/// <summary>The roguelike skill tags the test scenes use: each named after its skill in pinyin, holding the skill's name.</summary>
public static class RogueLikeTagForTest
{
    public const string KuWuYing = "苦无影";
    public const string FenShenShu = "分身术";
    public const string WanLeiYin = "万雷引";
    public const string HaMaYeYe = "蛤蟆爷爷";
}
