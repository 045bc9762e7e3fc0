/*
 * Fixes how pet clips are sorted into kinds and how pets are looked up. PetType derives a kind
 * from a clip's name, SetAni stores an entry per clip with that kind, and Retpet finds an entry by
 * the kind's name. PetAttrColler searches its own list by name or by id.
 */
using Platform.Animation;
using Velmar;

namespace Velmar.Tests.gameflow.pets;

public sealed class PetRecordTests
{
    [Theory]
    [InlineData("Attack", Pet_AnimatorType.Attack)]
    [InlineData("Die", Pet_AnimatorType.Die)]
    [InlineData("Run", Pet_AnimatorType.Run)]
    [InlineData("Skill", Pet_AnimatorType.Skill)]
    [InlineData("attack", Pet_AnimatorType.Hand)]
    [InlineData(null, Pet_AnimatorType.Hand)]
    public void AClipNameGivesItsKindMatchedExactly(string? name, Pet_AnimatorType type) =>
        Assert.Equal(type, PetAttributesSet.PetType(name));

    [Fact]
    public void ClipsAreAddedInOrderAndFoundByKind()
    {
        var set = new PetAttributesSet();
        // With no clips set the lookup throws; once clips exist, a kind without a clip, such as
        // Skill below, gets a Run entry instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => set.Retpet("Run"));
        var run = new AnimationClip("Run");
        set.SetAni([run, new AnimationClip("Idle"), new AnimationClip("Run")]);
        Assert.Equal([Pet_AnimatorType.Run, Pet_AnimatorType.Hand, Pet_AnimatorType.Run], set.attack_ani!.PetAtInfo.Select(c => c.petaniType));
        // Two clips are named Run, so comparing the reference shows that the first one wins.
        Assert.Same(run, set.Retpet("Run").aniClip);
        Assert.All(set.attack_ani.PetAtInfo, c => Assert.Equal(("", 0), (c.CilcpName, c.animationEventlist.Count)));
        Assert.Equal("Idle", set.Retpet("Hand").aniClip!.Name);
        Assert.Equal("Run", set.Retpet("Skill").aniClip!.Name);
    }

    [Fact]
    public void PetsAreFoundByNameOrById()
    {
        // Names and ids repeat across entries, so the first match is told from the last.
        var pets = new PetAttrColler
        {
            PetColler = [new PetOter { petname = "小龙", PetID = "7" }, new PetOter { petname = "小龙", PetID = "8" }, new PetOter { petname = "大龙", PetID = "7" }],
        };
        Assert.Equal("7", pets.Petter("小龙")!.PetID);
        Assert.Equal("小龙", pets.PetterTwo("7")!.petname);
        // "7" is an id, and Petter compares names only.
        Assert.Null(pets.Petter("7"));
        Assert.Null(new PetAttrColler { PetColler = null }.PetterTwo("7"));
    }
}
