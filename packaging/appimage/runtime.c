/*
 * The start of CityDrive's AppImage: a small program with the game's squashfs image appended.
 *
 * Started, it unpacks the image once into the player's cache folder
 * ($XDG_CACHE_HOME/citydrive/appimage-KEY, else ~/.cache/...), then runs the game from there with
 * the same arguments. KEY names the image (its build time and a hash of its tables), so a second
 * start goes straight to the game and a new download unpacks next to the old one, which is then
 * removed. Unpacking needs no FUSE, no root and nothing installed: many desktops and containers
 * cannot mount a FUSE file system.
 *
 *   --appimage-extract   unpack into ./squashfs-root and stop
 *   --appimage-offset    print where the image starts in this file
 *
 * The image is read with libsquashfuse; only zstd-compressed images are made by the release, so
 * the other decompressors the library can call are answered here with a failure instead of
 * being linked in.
 */
#define _GNU_SOURCE
#include <squashfuse/squashfuse.h>

#include <dirent.h>
#include <elf.h>
#include <errno.h>
#include <fcntl.h>
#include <limits.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>
#include <unistd.h>

#define CACHE_PREFIX "appimage-"

/* The decompressors the release never uses. */
int LZ4_decompress_safe(const char *src, char *dst, int srcSize, int dstCapacity);
int LZ4_decompress_safe(const char *src, char *dst, int srcSize, int dstCapacity) {
    (void)src; (void)dst; (void)srcSize; (void)dstCapacity;
    return -1;
}
int lzo1x_decompress_safe(const unsigned char *src, unsigned long srcSize, unsigned char *dst,
                          unsigned long *dstSize, void *work);
int lzo1x_decompress_safe(const unsigned char *src, unsigned long srcSize, unsigned char *dst,
                          unsigned long *dstSize, void *work) {
    (void)src; (void)srcSize; (void)dst; (void)dstSize; (void)work;
    return -1;
}
int lzma_stream_buffer_decode(void *memlimit, uint32_t flags, const void *allocator,
                              const uint8_t *in, size_t *inPos, size_t inSize,
                              uint8_t *out, size_t *outPos, size_t outSize);
int lzma_stream_buffer_decode(void *memlimit, uint32_t flags, const void *allocator,
                              const uint8_t *in, size_t *inPos, size_t inSize,
                              uint8_t *out, size_t *outPos, size_t outSize) {
    (void)memlimit; (void)flags; (void)allocator; (void)in; (void)inPos; (void)inSize;
    (void)out; (void)outPos; (void)outSize;
    return 11; /* the library's "options not supported" */
}
int uncompress(unsigned char *dst, unsigned long *dstSize, const unsigned char *src, unsigned long srcSize);
int uncompress(unsigned char *dst, unsigned long *dstSize, const unsigned char *src, unsigned long srcSize) {
    (void)dst; (void)dstSize; (void)src; (void)srcSize;
    return -3; /* zlib's data error */
}

static int fail(const char *what, const char *path) {
    fprintf(stderr, "CityDrive: %s %s: %s\n", what, path, strerror(errno));
    return -1;
}

/* The image starts where the ELF file ends: after its section headers, which the linker puts last. */
static long image_offset(const char *self) {
    FILE *file = fopen(self, "rb");
    if (!file) return fail("cannot open", self);
    Elf64_Ehdr header;
    size_t got = fread(&header, sizeof header, 1, file);
    fclose(file);
    if (got != 1 || memcmp(header.e_ident, ELFMAG, SELFMAG) != 0 || header.e_ident[EI_CLASS] != ELFCLASS64) {
        fprintf(stderr, "CityDrive: %s is not a 64-bit ELF file\n", self);
        return -1;
    }
    return (long)(header.e_shoff + (uint64_t)header.e_shentsize * header.e_shnum);
}

/* FNV-1a over the image's tables (inodes, directories, fragments, ids), which change with any file. */
static uint64_t tables_hash(const char *self, long offset, const struct squashfs_super_block *sb) {
    uint64_t hash = 1469598103934665603ULL;
    FILE *file = fopen(self, "rb");
    if (!file) return hash;
    if (fseek(file, offset + (long)sb->inode_table_start, SEEK_SET) == 0) {
        unsigned char buffer[65536];
        uint64_t left = sb->bytes_used - sb->inode_table_start;
        while (left > 0) {
            size_t want = left < sizeof buffer ? (size_t)left : sizeof buffer;
            size_t got = fread(buffer, 1, want, file);
            if (got == 0) break;
            for (size_t i = 0; i < got; i++) hash = (hash ^ buffer[i]) * 1099511628211ULL;
            left -= got;
        }
    }
    fclose(file);
    return hash;
}

static int write_file(sqfs *fs, sqfs_inode *inode, const char *path) {
    mode_t mode = inode->base.mode & 0777;
    int out = open(path, O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC, mode | S_IWUSR);
    if (out < 0) return fail("cannot create", path);
    static char buffer[1 << 20];
    sqfs_off_t at = 0, size = (sqfs_off_t)inode->xtra.reg.file_size;
    while (at < size) {
        sqfs_off_t chunk = size - at < (sqfs_off_t)sizeof buffer ? size - at : (sqfs_off_t)sizeof buffer;
        if (sqfs_read_range(fs, inode, at, &chunk, buffer) != SQFS_OK || chunk <= 0) {
            close(out);
            fprintf(stderr, "CityDrive: the image is damaged at %s\n", path);
            return -1;
        }
        for (sqfs_off_t done = 0; done < chunk;) {
            ssize_t wrote = write(out, buffer + done, (size_t)(chunk - done));
            if (wrote < 0) {
                close(out);
                return fail("cannot write", path);
            }
            done += wrote;
        }
        at += chunk;
    }
    if (fchmod(out, mode) != 0 || close(out) != 0) return fail("cannot finish", path);
    return 0;
}

static int write_link(sqfs *fs, sqfs_inode *inode, const char *path) {
    char target[PATH_MAX];
    size_t size = sizeof target;
    if (inode->xtra.symlink_size >= sizeof target || sqfs_readlink(fs, inode, target, &size) != SQFS_OK) {
        fprintf(stderr, "CityDrive: the image is damaged at %s\n", path);
        return -1;
    }
    if (symlink(target, path) != 0) return fail("cannot link", path);
    return 0;
}

/* Every entry of the image into a new folder `into`. Names are the image's own, one level at a time. */
static int unpack(sqfs *fs, const char *into) {
    if (mkdir(into, 0755) != 0) return fail("cannot create", into);
    sqfs_traverse walk;
    if (sqfs_traverse_open(&walk, fs, sqfs_inode_root(fs)) != SQFS_OK) {
        fprintf(stderr, "CityDrive: the image has no root folder\n");
        return -1;
    }
    int result = 0;
    sqfs_err err = SQFS_OK;
    char path[PATH_MAX];
    while (result == 0 && sqfs_traverse_next(&walk, &err)) {
        if (walk.dir_end) continue;
        if (strcmp(walk.entry.name, "..") == 0 || strcmp(walk.entry.name, ".") == 0 ||
            memchr(walk.entry.name, '/', walk.entry.name_size) != NULL) {
            fprintf(stderr, "CityDrive: the image holds a bad name \"%s\"\n", walk.path);
            result = -1;
            break;
        }
        if (snprintf(path, sizeof path, "%s/%s", into, walk.path) >= (int)sizeof path) {
            fprintf(stderr, "CityDrive: a path in the image is too long\n");
            result = -1;
            break;
        }
        sqfs_inode inode;
        if (sqfs_inode_get(fs, &inode, walk.entry.inode) != SQFS_OK) {
            fprintf(stderr, "CityDrive: the image is damaged at %s\n", walk.path);
            result = -1;
        } else if (S_ISDIR(inode.base.mode)) {
            if (mkdir(path, (inode.base.mode & 0777) | S_IWUSR | S_IXUSR) != 0) result = fail("cannot create", path);
        } else if (S_ISREG(inode.base.mode)) {
            result = write_file(fs, &inode, path);
        } else if (S_ISLNK(inode.base.mode)) {
            result = write_link(fs, &inode, path);
        }
    }
    if (result == 0 && err != SQFS_OK) {
        fprintf(stderr, "CityDrive: the image could not be read to its end\n");
        result = -1;
    }
    sqfs_traverse_close(&walk);
    return result;
}

static int remove_tree(const char *path) {
    struct stat info;
    if (lstat(path, &info) != 0) return 0;
    if (S_ISDIR(info.st_mode)) {
        DIR *dir = opendir(path);
        if (!dir) return -1;
        struct dirent *entry;
        char child[PATH_MAX];
        while ((entry = readdir(dir)) != NULL) {
            if (strcmp(entry->d_name, ".") == 0 || strcmp(entry->d_name, "..") == 0) continue;
            if (snprintf(child, sizeof child, "%s/%s", path, entry->d_name) < (int)sizeof child) remove_tree(child);
        }
        closedir(dir);
        return rmdir(path);
    }
    return unlink(path);
}

/* Older unpacked downloads beside the current one go: an update should not leave 100 MB behind. */
static void remove_older(const char *cache, const char *keep) {
    DIR *dir = opendir(cache);
    if (!dir) return;
    struct dirent *entry;
    char path[PATH_MAX];
    while ((entry = readdir(dir)) != NULL) {
        if (strncmp(entry->d_name, CACHE_PREFIX, strlen(CACHE_PREFIX)) != 0 || strcmp(entry->d_name, keep) == 0) continue;
        if (snprintf(path, sizeof path, "%s/%s", cache, entry->d_name) < (int)sizeof path) remove_tree(path);
    }
    closedir(dir);
}

static int make_folders(char *path) {
    for (char *slash = strchr(path + 1, '/'); slash; slash = strchr(slash + 1, '/')) {
        *slash = '\0';
        int made = mkdir(path, 0700);
        *slash = '/';
        if (made != 0 && errno != EEXIST) return fail("cannot create", path);
    }
    if (mkdir(path, 0700) != 0 && errno != EEXIST) return fail("cannot create", path);
    return 0;
}

static int cache_folder(char *out, size_t size) {
    const char *xdg = getenv("XDG_CACHE_HOME");
    const char *home = getenv("HOME");
    int n;
    if (xdg && xdg[0] == '/') n = snprintf(out, size, "%s/citydrive", xdg);
    else if (home && home[0] == '/') n = snprintf(out, size, "%s/.cache/citydrive", home);
    else n = snprintf(out, size, "/tmp/citydrive-%ld", (long)getuid());
    if (n >= (int)size) {
        fprintf(stderr, "CityDrive: the cache folder's path is too long\n");
        return -1;
    }
    return make_folders(out);
}

/* The unpacked game for this image, unpacking it first when it is not there yet. */
static int unpacked_game(sqfs *fs, const char *self, long offset, char *out, size_t size) {
    char cache[PATH_MAX], key[64], staging[PATH_MAX];
    if (cache_folder(cache, sizeof cache) != 0) return -1;
    snprintf(key, sizeof key, CACHE_PREFIX "%08x-%016llx", (unsigned)fs->sb.mkfs_time,
             (unsigned long long)tables_hash(self, offset, &fs->sb));
    if (snprintf(out, size, "%s/%s", cache, key) >= (int)size ||
        snprintf(staging, sizeof staging, "%s/.unpacking-%ld", cache, (long)getpid()) >= (int)sizeof staging) {
        fprintf(stderr, "CityDrive: the cache folder's path is too long\n");
        return -1;
    }
    struct stat info;
    if (stat(out, &info) == 0 && S_ISDIR(info.st_mode)) return 0;
    remove_tree(staging);
    if (unpack(fs, staging) != 0) {
        remove_tree(staging);
        return -1;
    }
    /* Two starts at once both unpack; the first rename wins and the other's copy goes. */
    if (rename(staging, out) != 0) {
        remove_tree(staging);
        if (!(stat(out, &info) == 0 && S_ISDIR(info.st_mode))) return fail("cannot move the game into", out);
    }
    remove_older(cache, key);
    return 0;
}

int main(int argc, char **argv) {
    char self[PATH_MAX];
    ssize_t length = readlink("/proc/self/exe", self, sizeof self - 1);
    if (length <= 0) {
        fprintf(stderr, "CityDrive: cannot find this program's own file\n");
        return 1;
    }
    self[length] = '\0';
    long offset = image_offset(self);
    if (offset < 0) return 1;
    if (argc > 1 && strcmp(argv[1], "--appimage-offset") == 0) {
        printf("%ld\n", offset);
        return 0;
    }
    sqfs fs;
    if (sqfs_open_image(&fs, self, (size_t)offset) != SQFS_OK) return 1;
    if (sqfs_compression(&fs) != ZSTD_COMPRESSION) {
        fprintf(stderr, "CityDrive: the image is not zstd-compressed\n");
        return 1;
    }
    if (argc > 1 && strcmp(argv[1], "--appimage-extract") == 0) {
        if (unpack(&fs, "squashfs-root") != 0) return 1;
        printf("squashfs-root\n");
        return 0;
    }
    char game[PATH_MAX], apprun[PATH_MAX];
    if (unpacked_game(&fs, self, offset, game, sizeof game) != 0) return 1;
    sqfs_destroy(&fs);
    if (snprintf(apprun, sizeof apprun, "%s/AppRun", game) >= (int)sizeof apprun) return 1;
    setenv("APPIMAGE", self, 1);
    setenv("APPDIR", game, 1);
    setenv("ARGV0", argv[0], 1);
    argv[0] = apprun;
    execv(apprun, argv);
    fail("cannot start", apprun);
    return 1;
}
