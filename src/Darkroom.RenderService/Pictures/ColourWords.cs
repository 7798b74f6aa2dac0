namespace Darkroom.RenderService.Pictures;

/// <summary>What words mean for the picture: the colour of a thing, a colour itself, a shade, or a scene.</summary>
public static class ColourWords
{
    /// <summary>Things and the colour they are usually painted.</summary>
    public static readonly IReadOnlyDictionary<string, string> Things = new Dictionary<string, string>
    {
        ["cat"] = "#F0892B", ["kitten"] = "#F39A45", ["dog"] = "#B9804A", ["puppy"] = "#C98F55", ["fox"] = "#E0662A",
        ["lion"] = "#E3A63B", ["tiger"] = "#EE7F24", ["bear"] = "#8A5A3B", ["panda"] = "#F4F1EA", ["rabbit"] = "#EADFD6",
        ["bunny"] = "#F1D9DC", ["mouse"] = "#A7A2A8", ["pig"] = "#F4A6B5", ["cow"] = "#F3EFE8", ["horse"] = "#9C5B34",
        ["sheep"] = "#F2ECDD", ["elephant"] = "#9EA4AE", ["giraffe"] = "#E8B24F", ["zebra"] = "#EDEDED", ["monkey"] = "#A5703F",
        ["frog"] = "#6DBE45", ["turtle"] = "#5E9E4C", ["snake"] = "#7DBA3C", ["lizard"] = "#8CC152", ["dinosaur"] = "#5DAA5A",
        ["dragon"] = "#3FA45B", ["unicorn"] = "#F5B8D8", ["bird"] = "#4FA3E0", ["parrot"] = "#E5423B", ["owl"] = "#A0764B",
        ["duck"] = "#F6D33C", ["chick"] = "#FBD94A", ["chicken"] = "#F5EFE3", ["penguin"] = "#3B4250", ["swan"] = "#F7F5F0",
        ["fish"] = "#F59A2F", ["goldfish"] = "#F48A20", ["whale"] = "#4F79A8", ["dolphin"] = "#7FA6C9", ["shark"] = "#8A9AAB",
        ["octopus"] = "#B565C9", ["crab"] = "#E4503A", ["jellyfish"] = "#E7A6E0", ["starfish"] = "#F07F45", ["snail"] = "#C99463",
        ["butterfly"] = "#A86FE0", ["bee"] = "#F7C531", ["ladybug"] = "#E23B32", ["spider"] = "#4A4050", ["worm"] = "#E79A9A",
        ["house"] = "#D9584A", ["home"] = "#D9584A", ["castle"] = "#A9A6B4", ["tower"] = "#B7A79A", ["church"] = "#D8CFC2",
        ["roof"] = "#B8473E", ["door"] = "#8E5A37", ["window"] = "#FFE8A3", ["wall"] = "#E4C9A8", ["fence"] = "#C8A57A",
        ["tree"] = "#4E9F48", ["forest"] = "#3E8A45", ["bush"] = "#5AAE4E", ["leaf"] = "#6DB84A", ["grass"] = "#79C05A",
        ["flower"] = "#F27AA8", ["rose"] = "#E03C4F", ["tulip"] = "#F2504E", ["sunflower"] = "#F8C630", ["daisy"] = "#F8F5EC",
        ["mushroom"] = "#DC4438", ["cactus"] = "#5BA45A", ["pumpkin"] = "#F08A24", ["carrot"] = "#F3852B", ["apple"] = "#DD3B33",
        ["banana"] = "#F5D64A", ["orange"] = "#F58E26", ["lemon"] = "#F7E04B", ["pear"] = "#B7D35A", ["cherry"] = "#C8243A",
        ["strawberry"] = "#E3403F", ["grape"] = "#7F4AA3", ["watermelon"] = "#EF5A60", ["cake"] = "#F6B6C8", ["cupcake"] = "#F4A7C1",
        ["pizza"] = "#F0B04A", ["cookie"] = "#C58B4E", ["bread"] = "#D9A062", ["icecream"] = "#F7D2DE", ["candy"] = "#F2668B",
        ["sun"] = "#FFC93C", ["moon"] = "#F6E7A6", ["star"] = "#FFD447", ["cloud"] = "#F4F6FA", ["rainbow"] = "#F26B5B",
        ["heart"] = "#E8415A", ["fire"] = "#F26A21", ["snowman"] = "#F7FAFC", ["ghost"] = "#F1F0F7", ["robot"] = "#9DB0C2",
        ["rocket"] = "#E9ECEF", ["planet"] = "#D98A4E", ["alien"] = "#8ED16A", ["ufo"] = "#B9C4CF", ["car"] = "#D7373F",
        ["bus"] = "#F3C02E", ["train"] = "#3F78C0", ["truck"] = "#3E8FC7", ["bike"] = "#2F9E8F", ["boat"] = "#E4E0D6",
        ["ship"] = "#B55A3C", ["sail"] = "#FAF6EC", ["plane"] = "#DDE3EA", ["balloon"] = "#E8484F", ["kite"] = "#F3A22E",
        ["umbrella"] = "#5C7FD6", ["hat"] = "#5B4A8F", ["crown"] = "#F5C23A", ["ball"] = "#EA5A3C", ["guitar"] = "#C47A3A",
        ["book"] = "#7E5BB5", ["cup"] = "#F2E6D8", ["teapot"] = "#7FB5A8", ["lamp"] = "#F5D27A", ["chair"] = "#B07A4B",
        ["mountain"] = "#8C8FA6", ["hill"] = "#82BD5E", ["island"] = "#E9CF8C", ["volcano"] = "#7D5C55", ["rock"] = "#9A9590",
        ["egg"] = "#F7F1E1", ["bone"] = "#F1EAD8", ["skull"] = "#EFEBE1", ["face"] = "#F3C9A5", ["girl"] = "#F1C6A2",
        ["boy"] = "#EDC19C", ["man"] = "#E9BD96", ["woman"] = "#F0C7A4", ["baby"] = "#F6D3B8", ["princess"] = "#F4A3C5",
        ["king"] = "#B5413F", ["queen"] = "#8D4FA8", ["witch"] = "#4E3B6A", ["wizard"] = "#4C5CA8", ["pirate"] = "#3D3A45",
        ["astronaut"] = "#F0F2F5", ["monster"] = "#7BC96F", ["superhero"] = "#D23B3B", ["dress"] = "#E3628F", ["shoe"] = "#A7553D",
    };

    /// <summary>Colour words.</summary>
    public static readonly IReadOnlyDictionary<string, string> Colours = new Dictionary<string, string>
    {
        ["red"] = "#E0403A", ["orange"] = "#F28B2C", ["yellow"] = "#F7D23E", ["green"] = "#5DB04E", ["blue"] = "#3F7FD4",
        ["purple"] = "#8E55C4", ["violet"] = "#9B5FD0", ["pink"] = "#F28AB6", ["brown"] = "#99643C", ["black"] = "#34303A",
        ["white"] = "#F6F4EF", ["grey"] = "#A3A5AD", ["gray"] = "#A3A5AD", ["gold"] = "#F2BE3A", ["golden"] = "#F2BE3A",
        ["silver"] = "#C5CAD3", ["teal"] = "#2FA3A0", ["turquoise"] = "#3CC3BE", ["cyan"] = "#49C6E5", ["lilac"] = "#C4A2E0",
        ["magenta"] = "#D9479B", ["navy"] = "#2C3E7A", ["beige"] = "#E8D8BA", ["cream"] = "#F6EBCF", ["crimson"] = "#C42341",
        ["mint"] = "#9FE0C1", ["peach"] = "#F7B894", ["coral"] = "#F27A6A", ["lime"] = "#A8D84A", ["rainbow"] = "#F26B5B",
    };

    /// <summary>Words that make the next colour lighter (positive) or darker (negative).</summary>
    public static readonly IReadOnlyDictionary<string, float> Shades = new Dictionary<string, float>
    {
        ["light"] = 0.15f, ["pale"] = 0.2f, ["pastel"] = 0.18f, ["bright"] = 0.06f, ["dark"] = -0.18f, ["deep"] = -0.14f,
    };

    /// <summary>Words that set the scene.</summary>
    public static readonly IReadOnlyDictionary<string, Backdrop> Scenes = new Dictionary<string, Backdrop>
    {
        ["space"] = Backdrop.Space, ["galaxy"] = Backdrop.Space, ["planet"] = Backdrop.Space, ["rocket"] = Backdrop.Space,
        ["astronaut"] = Backdrop.Space, ["alien"] = Backdrop.Space, ["ufo"] = Backdrop.Space, ["comet"] = Backdrop.Space,
        ["underwater"] = Backdrop.Underwater, ["fish"] = Backdrop.Underwater, ["goldfish"] = Backdrop.Underwater, ["octopus"] = Backdrop.Underwater,
        ["jellyfish"] = Backdrop.Underwater, ["coral"] = Backdrop.Underwater, ["mermaid"] = Backdrop.Underwater, ["shark"] = Backdrop.Underwater,
        ["reef"] = Backdrop.Underwater, ["aquarium"] = Backdrop.Underwater,
        ["night"] = Backdrop.Night, ["moon"] = Backdrop.Night, ["stars"] = Backdrop.Night, ["midnight"] = Backdrop.Night,
        ["owl"] = Backdrop.Night, ["ghost"] = Backdrop.Night, ["witch"] = Backdrop.Night, ["halloween"] = Backdrop.Night,
        ["sunset"] = Backdrop.Sunset, ["sunrise"] = Backdrop.Sunset, ["dusk"] = Backdrop.Sunset, ["evening"] = Backdrop.Sunset, ["dawn"] = Backdrop.Sunset,
        ["snow"] = Backdrop.Snow, ["winter"] = Backdrop.Snow, ["ice"] = Backdrop.Snow, ["snowman"] = Backdrop.Snow,
        ["penguin"] = Backdrop.Snow, ["christmas"] = Backdrop.Snow, ["arctic"] = Backdrop.Snow,
        ["desert"] = Backdrop.Desert, ["sand"] = Backdrop.Desert, ["camel"] = Backdrop.Desert, ["cactus"] = Backdrop.Desert, ["pyramid"] = Backdrop.Desert,
        ["sea"] = Backdrop.Sea, ["ocean"] = Backdrop.Sea, ["beach"] = Backdrop.Sea, ["boat"] = Backdrop.Sea, ["ship"] = Backdrop.Sea,
        ["sail"] = Backdrop.Sea, ["island"] = Backdrop.Sea, ["lake"] = Backdrop.Sea, ["river"] = Backdrop.Sea, ["wave"] = Backdrop.Sea,
        ["whale"] = Backdrop.Sea, ["dolphin"] = Backdrop.Sea, ["pirate"] = Backdrop.Sea,
        ["garden"] = Backdrop.Meadow, ["meadow"] = Backdrop.Meadow, ["field"] = Backdrop.Meadow, ["grass"] = Backdrop.Meadow,
        ["park"] = Backdrop.Meadow, ["farm"] = Backdrop.Meadow, ["forest"] = Backdrop.Meadow, ["hill"] = Backdrop.Meadow,
        ["tree"] = Backdrop.Meadow, ["flower"] = Backdrop.Meadow, ["house"] = Backdrop.Meadow, ["cow"] = Backdrop.Meadow,
        ["sheep"] = Backdrop.Meadow, ["horse"] = Backdrop.Meadow, ["village"] = Backdrop.Meadow, ["castle"] = Backdrop.Meadow,
        ["sky"] = Backdrop.Day, ["sun"] = Backdrop.Day, ["cloud"] = Backdrop.Day, ["kite"] = Backdrop.Day, ["balloon"] = Backdrop.Day,
        ["bird"] = Backdrop.Day, ["plane"] = Backdrop.Day, ["sunny"] = Backdrop.Day, ["summer"] = Backdrop.Day,
    };
}
