using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data.Json;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>A designer field waiting for its value until every object of the file exists.</summary>
internal readonly record struct PendingField(Component Target, DesignerField Field, JToken Value, BuildScope Scope, string Path);
