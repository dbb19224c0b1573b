using PlxArchive;

ArchiveServer.Build(args, SceneCheck.Problem).Run();
