namespace StarTrace.Runtime.Tests.Core;

/// <summary>The one check every content file name passes (scenes, templates, pictures, sounds, the first scene): nothing reaches outside its folder.</summary>
public sealed class ContentFileNameTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("Number0")]
    [InlineData("star_full.png")]
    [InlineData("CFX3_Hit_Misc_B_Gravity(Clone)")]
    [InlineData("Panel (2).json")]
    public void Plain_names_of_the_content_pass(string name) => Assert.True(ContentFileName.IsPlain(name));

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../settings")]
    [InlineData("scenes/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/menu")]
    [InlineData("sub\\menu")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:menu")]
    [InlineData("~/menu")]
    [InlineData(".hidden")]
    [InlineData("-rf")]
    [InlineData(" menu")]
    [InlineData("menu\0.json")]
    [InlineData("menu\n")]
    [InlineData("a..b")]
    [InlineData("$HOME")]
    [InlineData("menu;rm")]
    [InlineData("%2e%2e")]
    [InlineData("menü")]          // letters outside ASCII: not every file system spells them alike
    [InlineData("Number\uFF11")]
    public void Names_that_could_reach_outside_or_mean_something_else_are_refused(string name) =>
        Assert.False(ContentFileName.IsPlain(name), name);

    [Fact]
    public void Names_too_long_for_a_file_system_are_refused() => Assert.False(ContentFileName.IsPlain(new string('a', 128)));
}
